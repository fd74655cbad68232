using Busline.Game.Scenes;
using Busline.Game.Tests.EndToEnd;

namespace Busline.Game.Tests.Reliability;

/// <summary>
/// Saved values that no play of this game writes (an older install, a hand-edited file, a bad disk): every scene
/// still starts and plays, a level is still won, and no sum wraps round.
/// </summary>
[Collection(ScriptStatics.Name)]
public sealed class OddStoredValuesTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public static TheoryData<string, int> OddValues => new()
    {
        { PrefKeys.Bus, -1 },
        { PrefKeys.Bus, 99 },
        { PrefKeys.LS, 1_000_000 },
        { PrefKeys.OL, -5 },
        { PrefKeys.OL, 99 },
        { PrefKeys.Coin, 2_147_483_600 },
        { PrefKeys.Coin, int.MinValue },
    };

    /// <summary>What the game reads for a stored value: a negative open level or balance is read as 0.</summary>
    private static int Mended(string key, int value) => key is PrefKeys.OL or PrefKeys.Coin && value < 0 ? 0 : value;

    [Theory]
    [MemberData(nameof(OddValues))]
    public void From_the_splash_every_scene_starts_and_a_level_is_won(string key, int value)
    {
        File.WriteAllText(_data.Prefs, $"{{\"{key}\": {value}}}");
        using var game = WholeGame.Open(_data.Path);
        Assert.Equal(Mended(key, value), game.Prefs.GetInt(key));

        game.WaitForScene(SceneIds.MainMenuName, 3f);
        game.Press(game.Bound(nameof(Load.musicdno)));
        game.Press(game.Bound(nameof(Load.musicyes)));
        game.Press(game.Bound(nameof(Load.Btn)));
        game.WaitForScene(SceneIds.BusSelectionName);

        // Every bus on show and back; a gift; a purchase when the coins allow it.
        for (int i = 1; i < BusCatalog.Count; i++) game.Press(game.Bound(nameof(CarSelection.RightFunction)));
        for (int i = 1; i < BusCatalog.Count; i++) game.Press(game.Bound(nameof(CarSelection.LeftFunction)));
        int coins = game.Prefs.GetInt(PrefKeys.Coin);
        game.Press(game.Bound(nameof(CarSelection.Giftbutton)));
        Assert.Equal(Saturated(coins, 100), game.Prefs.GetInt(PrefKeys.Coin));
        game.Press(game.Bound(nameof(CarSelection.RightFunction)));
        coins = game.Prefs.GetInt(PrefKeys.Coin);
        game.Press(game.Bound(nameof(CarSelection.BuyMethod)));
        int price = BusCatalog.Price(1);
        Assert.Equal(coins >= price ? coins - price : coins, game.Prefs.GetInt(PrefKeys.Coin));
        var insufficient = game.Scene.FindAll<CarSelection>().Single().insuffcent;
        if (insufficient.ActiveSelf) game.Press(game.Named("Close", insufficient));
        game.Press(game.Bound(nameof(CarSelection.LeftFunction)));
        game.Press(game.Bound(nameof(CarSelection.SelectMethod)));
        game.WaitForScene(SceneIds.LevelSelectionName);

        // The first level is open whatever the store says: a new player's level can never be locked away.
        Assert.True(game.IsShown(nameof(LevelLoad.LevelSelction), 0), $"level 1 cannot be played with \"{key}\" = {value}");
        game.Press(game.Bound(nameof(LevelLoad.LevelSelction), 0));
        game.WaitForScene(SceneIds.GameplayName);
        WinAndCheck(game);
        game.Press(game.Bound(nameof(GameManager.Next)));
        game.WaitForScene(SceneIds.LevelSelectionName);
        Assert.True(game.IsShown(nameof(LevelLoad.LevelSelction), 0));
        // A win from a negative open level opens the second level, as from a fresh start.
        if (key == PrefKeys.OL && value < 0) Assert.True(game.IsShown(nameof(LevelLoad.LevelSelction), 1));
    }

    [Theory]
    [MemberData(nameof(OddValues))]
    public void The_gameplay_scene_started_on_the_stored_value_plays_to_a_win(string key, int value)
    {
        File.WriteAllText(_data.Prefs, $"{{\"{key}\": {value}}}");
        using var game = WholeGame.Open(_data.Path, startScene: SceneIds.Gameplay);
        game.Frames(2);
        var gm = GameManager.gm;
        Assert.Single(gm.cars, c => c.ActiveSelf);
        Assert.Single(MissionLoader.instance!.levels, l => l.ActiveSelf);
        WinAndCheck(game);
        // A stored index outside the scene is reported once, however often it is looked up.
        if (key is PrefKeys.Bus or PrefKeys.LS)
            Assert.Single(game.Runtime.Log.Lines, l => l.Contains($"saved \"{key}\" is {value}", StringComparison.Ordinal));
    }

    private static void WinAndCheck(WholeGame game)
    {
        int coins = game.Prefs.GetInt(PrefKeys.Coin);
        int open = game.Prefs.GetInt(PrefKeys.OL);
        new LevelPlayer(game).PlayToWin();
        Assert.Equal(Saturated(coins, 100), game.Prefs.GetInt(PrefKeys.Coin));
        int openAfter = game.Prefs.GetInt(PrefKeys.OL);
        Assert.True(openAfter == open || openAfter == open + 1, $"\"OL\" went from {open} to {openAfter}");
    }

    private static int Saturated(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public void Dispose() => _data.Dispose();
}
