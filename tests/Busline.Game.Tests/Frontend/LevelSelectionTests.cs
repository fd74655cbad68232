using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Frontend;

[Collection(ScriptStatics.Name)]
public class LevelSelectionTests
{
    private static (FrontEndGame Game, LevelLoad Levels) Open(Action<PreferenceStore>? prefs = null)
    {
        var game = new FrontEndGame(prefs: prefs);
        game.GoTo(SceneIds.LevelSelectionName);
        return (game, game.Script<LevelLoad>());
    }

    /// <summary>"OL" stored (null: a fresh install), levels open.</summary>
    public static TheoryData<int?, int> OpenLevels()
    {
        // Taken from the level table, so the cases at the upper end move with it when levels are
        // added.
        int n = LevelTable.All.Count;
        return new TheoryData<int?, int>
        {
            { null, 1 },
            { 0, 1 },
            { 2, 3 },
            { n - 1, n },
            { n, n }, // one past the last, once the last is won: everything stays open
            { -3, 1 }, // a damaged store still leaves level 0 playable: it is read as 0
        };
    }

    [Theory]
    [MemberData(nameof(OpenLevels))]
    public void Levels_up_to_the_open_level_are_shown_open(int? ol, int open)
    {
        // A null case writes nothing, which leaves the key absent as on a first run.
        var (game, levels) = Open(p => { if (ol is int v) p.SetInt(PrefKeys.OL, v); });
        using var _ = game;
        Assert.Equal(LevelTable.All.Count, levels.Locks.Length);
        // Entering the scene must create these three keys even when the store was empty.
        foreach (var key in new[] { PrefKeys.LS, PrefKeys.Change, PrefKeys.OL }) Assert.True(game.Prefs.HasKey(key));
        Assert.True(game.Log.Contains("OLEVEL..." + Math.Max(ol ?? 0, 0)));
        for (int j = 0; j < levels.Locks.Length; j++)
        {
            // With "OL" at 2, indexes 0 to 2 show their text and 3 onwards show a lock. Button
            // names count from 1, so index 2 is Level3.
            Assert.Equal(j >= open, levels.Locks[j].ActiveSelf);
            Assert.Equal(j < open, levels.text[j].ActiveSelf);
            Assert.Equal(j < open, game.Log.Contains("A ki value..." + j));
            Assert.Equal(j < open, game.Button("Level" + (j + 1)).CanPress);
        }
        Assert.Equal(1f, game.Clock.TimeScale);
    }

    [Fact]
    public void A_locked_level_does_not_respond_to_a_click_or_its_key()
    {
        // Opens indexes 0 and 1 only; Level3 and the digit 3 both stand for index 2, which is
        // locked.
        var (game, _) = Open(p => p.SetInt(PrefKeys.OL, 1));
        using var __ = game;
        game.Click(game.Button("Level3"));
        game.Key(Key.Digit3);
        Assert.False(game.Log.Contains("Clicked... :2"));
        Assert.False(LoadingScreenControl.load!.loadingScreenObj.ActiveSelf);

        // An open level answers the same kind of click, so the silence above comes from the lock
        // and not from a missed pointer.
        game.Click(game.Button("Level2"));
        Assert.True(game.Log.Contains("Clicked... :1"));
    }

    [Fact]
    public void Choosing_a_level_stores_it_hides_the_top_banners_and_loads_behind_the_loading_screen()
    {
        var (game, levels) = Open(p => p.SetInt(PrefKeys.OL, 6));
        using var _ = game;
        // Copied to a list now, so banners created later do not enter the check.
        var top = game.Networks.Primary.Banners.ToList();
        Assert.Equal(2, top.Count);

        levels.LevelSelction(5);

        Assert.Equal(5, game.Prefs.GetInt(PrefKeys.LS));
        Assert.All(top, b => Assert.True(b.IsDestroyed));
        Assert.True(LoadingScreenControl.load!.loadingScreenObj.ActiveSelf);
        Assert.True(game.Log.Contains("level selected LS 5"));
        // The full gameplay scene is built here, hence the longer limit.
        Assert.True(game.Until(() => game.SceneName == SceneIds.GameplayName, 30f));
        game.Frame();
        Assert.NotNull(LoadingScreenControl.load);
        // The static must now point to the new scene's loading screen, with its panel hidden.
        Assert.Same(game.Scene, LoadingScreenControl.load!.Owner.Scene);
        Assert.False(LoadingScreenControl.load.loadingScreenObj.ActiveSelf);
        Assert.Same(GameManager.gm.Owner.Scene, game.Scene);
    }

    [Fact]
    public void Back_challenges_menu_and_link()
    {
        var (game, levels) = Open();
        using var _ = game;
        game.Key(Key.C);
        Assert.True(levels.ChallengeDialoge[0].ActiveSelf);
        // With the dialog open, Escape closes only the dialog; the later Escape, with none open,
        // leaves for the bus selection.
        game.Key(Key.Escape);
        Assert.False(levels.ChallengeDialoge[0].ActiveSelf);
        Assert.Equal(SceneIds.LevelSelectionName, game.SceneName);

        game.Key(Key.G);
        Assert.Equal(LevelSelectionScene.MoreGamesLink, game.Links.Opened.Single().OriginalString);

        game.Clock.TimeScale = 0;
        game.Key(Key.Escape);
        game.Frame();
        Assert.Equal(SceneIds.BusSelectionName, game.SceneName);
        Assert.Equal(1f, game.Clock.TimeScale);

        // The step back has left the scene, so it is loaded again to try the menu key.
        game.GoTo(SceneIds.LevelSelectionName);
        game.Key(Key.H);
        game.Frame();
        Assert.Equal(SceneIds.MainMenuName, game.SceneName);
    }
}
