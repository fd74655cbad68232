using System.Text.Json;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Game.Tests.Traffic;

namespace Busline.Game.Tests.EndToEnd;

/// <summary>
/// A new player's first sessions, from an empty data folder, through the five real scenes and only through the
/// pointer and the keyboard: the menus, a first win, a bought bus, pause, retry, home, a time-out, a hazard and
/// the exit panel; then the game started again on the same folder finds all of it.
/// </summary>
[Collection(ScriptStatics.Name)]
public sealed class WholeGameTests(ITestOutputHelper output) : IDisposable
{
    private readonly QuietStreets _quiet = new();
    private readonly TempDataFolder _data = new();

    [Fact]
    public void A_new_player_plays_through_the_game_and_finds_everything_saved_at_the_next_start()
    {
        int coinsAtExit;
        using (var game = WholeGame.Open(_data.Path))
        {
            try { coinsAtExit = FirstSession(game); }
            catch { Dump(game); throw; }
        }

        var file = JsonDocument.Parse(File.ReadAllText(_data.Prefs)).RootElement;
        Assert.Equal(2, file.GetProperty(PrefKeys.OL).GetInt32());
        Assert.Equal(coinsAtExit, file.GetProperty(PrefKeys.Coin).GetInt32());
        Assert.Equal(1, file.GetProperty(PrefKeys.Bus).GetInt32());
        Assert.Equal(1, file.GetProperty(PrefKeys.BusOwned(1)).GetInt32());

        using var again = WholeGame.Open(_data.Path);
        try { SecondSession(again, coinsAtExit); }
        catch { Dump(again); throw; }
    }

    private static int FirstSession(WholeGame game)
    {
        var play = new LevelPlayer(game);

        // Splash, then the main menu a second later, then the buses.
        Assert.Equal(SceneIds.SplashName, game.SceneName);
        game.WaitForScene(SceneIds.MainMenuName, 3f);
        game.Press(game.Bound(nameof(Load.Btn)));
        game.WaitForScene(SceneIds.BusSelectionName);
        Assert.Equal("0", game.Scene.FindAll<CarSelection>().Single().CoinTxt.Text);
        game.Press(game.Bound(nameof(CarSelection.SelectMethod)));
        game.WaitForScene(SceneIds.LevelSelectionName);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Bus));
        Assert.True(game.IsShown(nameof(LevelLoad.LevelSelction), 0));
        Assert.False(game.IsShown(nameof(LevelLoad.LevelSelction), 1), "level 2 is open on a new game");

        // Level 1 won with the first bus.
        game.Press(game.Bound(nameof(LevelLoad.LevelSelction), 0));
        game.WaitForScene(SceneIds.GameplayName);
        play.PlayToWin();
        Assert.Equal(100, game.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.OL));
        Assert.Equal(0f, game.Clock.TimeScale);

        // Next: the level selection with level 2 open.
        game.Press(game.Bound(nameof(GameManager.Next)));
        game.WaitForScene(SceneIds.LevelSelectionName);
        Assert.Equal(1f, game.Clock.TimeScale);
        Assert.True(game.IsShown(nameof(LevelLoad.LevelSelction), 1), "level 2 did not open after the first win");
        Assert.False(game.IsShown(nameof(LevelLoad.LevelSelction), 2));

        // Bus 2 costs 300: too dear for 100 coins, then two gifts of 100 make it.
        game.Press(game.Bound(nameof(LevelLoad.Back), SceneIds.BusSelection));
        game.WaitForScene(SceneIds.BusSelectionName);
        game.Press(game.Bound(nameof(CarSelection.RightFunction)));
        Assert.Equal(300, BusCatalog.Price(1));
        game.Press(game.Bound(nameof(CarSelection.BuyMethod)));
        var insufficient = game.Scene.FindAll<CarSelection>().Single().insuffcent;
        Assert.True(insufficient.ActiveSelf, "buying with too few coins did not say so");
        Assert.Equal(100, game.Prefs.GetInt(PrefKeys.Coin));
        game.Press(game.Named("Close", insufficient));
        Assert.False(insufficient.ActiveSelf);
        int adsBefore = game.AdsClosed;
        while (game.Prefs.GetInt(PrefKeys.Coin) < 300) game.Press(game.Bound(nameof(CarSelection.Giftbutton)));
        Assert.Equal(300, game.Prefs.GetInt(PrefKeys.Coin));
        Assert.True(game.AdsClosed > adsBefore, "the gift button showed no rewarded ad");
        game.Press(game.Bound(nameof(CarSelection.BuyMethod)));
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.BusOwned(1)));
        game.Press(game.Bound(nameof(CarSelection.SelectMethod)));
        game.WaitForScene(SceneIds.LevelSelectionName);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Bus));

        // Level 2 with the new bus, paused and resumed on the way to the pickup.
        game.Press(game.Bound(nameof(LevelLoad.LevelSelction), 1));
        game.WaitForScene(SceneIds.GameplayName);
        Assert.True(GameManager.gm.ForBus(GameManager.gm.cars) == GameManager.gm.cars[1] && GameManager.gm.cars[1].ActiveSelf);
        play.Start();
        var route = LevelTable.All[1].RouteToPickup(RoadGraph.Default)!.Points;
        play.TryDrive(route, () => false, 4f);
        PauseAndResume(game);
        play.DriveToPickup();
        play.Board();
        play.DriveToDrop();
        play.DropOff();
        Assert.Equal(100, game.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.OL));

        // Home from the success panel: the menu comes up still frozen; the bus selection lets time run again.
        game.Press(game.Bound(nameof(GameManager.Home)));
        game.WaitForScene(SceneIds.MainMenuName);
        Assert.Equal(0f, game.Clock.TimeScale);
        game.Seconds(1f);
        Assert.Equal(0f, game.Clock.TimeScale);
        Assert.Equal(SceneIds.MainMenuName, game.SceneName);
        game.Press(game.Bound(nameof(Load.Btn)));
        game.WaitForScene(SceneIds.BusSelectionName);
        Assert.Equal(1f, game.Clock.TimeScale);

        // The bus selection opens on the bus chosen last time: the player selects it again at once.
        game.Seconds(0.1f);
        Assert.Equal(1, game.Scene.FindAll<CarSelection>().Single().counter);
        game.Press(game.Bound(nameof(CarSelection.SelectMethod)));
        game.WaitForScene(SceneIds.LevelSelectionName);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Bus));
        return LosingAndLeaving(game, play);
    }

    // Level 1 with the bought bus: a retry from the pause panel, a hazard, a time-out, home and the exit panel.
    private static int LosingAndLeaving(WholeGame game, LevelPlayer play)
    {
        game.Press(game.Bound(nameof(LevelLoad.LevelSelction), 0));
        game.WaitForScene(SceneIds.GameplayName);
        var first = GameManager.gm;
        play.Start();
        game.Press(game.Bound(nameof(GameManager.Pause)));
        game.Press(game.Bound(nameof(GameManager.Retry)));
        game.WaitForScene(SceneIds.GameplayName);
        Assert.NotSame(first, GameManager.gm);
        Assert.Equal(1f, game.Clock.TimeScale);
        Assert.True(GameManager.gm._startBtn.ActiveSelf, "the retried level did not start from its start button");
        Assert.Equal((0, 1), (game.Prefs.GetInt(PrefKeys.LS), game.Prefs.GetInt(PrefKeys.Bus)));

        // A hazard: after the pickup, the player swerves into the road works in the inner lane ahead.
        int coins = game.Prefs.GetInt(PrefKeys.Coin);
        play.Start();
        play.DriveToPickup();
        play.Board();
        var plan = LevelTable.All[0];
        var works = plan.Hazards[0].Area;
        System.Numerics.Vector2[] swerve =
        [
            new LaneSpot(1, 0, Heading.North, 40).Ground,
            new LaneSpot(1, 0, Heading.North, 90).Ground,
            new LaneSpot(1, 1, Heading.North, 12).Ground,
            new LaneSpot(1, 1, Heading.North, 24, StreetGrid.InnerLane).Ground,
            new LaneSpot(1, 1, Heading.North, 45, StreetGrid.InnerLane).Ground,
        ];
        Assert.True(new RoadRoute(swerve, [], 0).DistanceTo(works) <= 0f, "the swerve misses the road works");
        Assert.True(play.TryDrive(swerve, () => GameManager.gm.gameOverPanel.ActiveInHierarchy, 60f),
            "driving into the road works did not end the level");
        Assert.True(game.Runtime.Log.Contains("hurdles"));
        Assert.Equal(0f, game.Clock.TimeScale);
        Assert.False(GameManager.gm.gameSuccessPanel.ActiveSelf);
        Assert.Equal(coins, game.Prefs.GetInt(PrefKeys.Coin));

        // A time-out: retry, board, then let the countdown run out at the pickup.
        game.Press(game.Bound(nameof(GameManager.Retry)));
        game.WaitForScene(SceneIds.GameplayName);
        play.Start();
        play.DriveToPickup();
        play.Board();
        Assert.False(GameManager.gm.gameOverPanel.ActiveInHierarchy);
        Assert.True(game.Until(() => GameManager.gm.gameOverPanel.ActiveInHierarchy, plan.CountdownSeconds + 5f),
            "the countdown ran out without ending the level");
        Assert.Equal(0f, game.Clock.TimeScale);
        Assert.Equal(coins, game.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.OL));

        // Home, then the back key: the exit panel, closed once, then quit from it.
        game.Press(game.Bound(nameof(GameManager.Home)));
        game.WaitForScene(SceneIds.MainMenuName);
        var menu = game.Scene.FindAll<Load>().Single();
        game.Key(Key.Escape);
        Assert.True(menu.ExitPanel.ActiveSelf, "the back key did not open the exit panel");
        game.Press(game.Named("Close", menu.ExitPanel));
        Assert.False(menu.ExitPanel.ActiveSelf);
        Assert.False(game.Runtime.QuitRequested);
        game.Key(Key.Escape);
        Assert.True(menu.ExitPanel.ActiveSelf);
        game.Press(game.Bound(nameof(Load.Exit)));
        Assert.True(game.Runtime.QuitRequested);
        return game.Prefs.GetInt(PrefKeys.Coin);
    }

    private static void PauseAndResume(WholeGame game)
    {
        var gm = GameManager.gm;
        var bus = gm.ForBus(gm.cars);
        game.Press(game.Bound(nameof(GameManager.Pause)));
        Assert.True(gm.pusePanel.ActiveSelf);
        Assert.Equal(0f, game.Clock.TimeScale);
        var at = bus.Placement.Position;
        game.Seconds(1f);
        Assert.Equal(at, bus.Placement.Position);
        game.Press(game.Bound(nameof(GameManager.Resume)));
        Assert.False(gm.pusePanel.ActiveSelf);
        Assert.Equal(1f, game.Clock.TimeScale);
    }

    private static void SecondSession(WholeGame game, int coins)
    {
        Assert.Equal(coins, game.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.OL));
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Bus));
        game.WaitForScene(SceneIds.MainMenuName, 3f);
        game.Press(game.Bound(nameof(Load.Btn)));
        game.WaitForScene(SceneIds.BusSelectionName);
        var selection = game.Scene.FindAll<CarSelection>().Single();
        Assert.Equal(coins.ToString(), selection.CoinTxt.Text);
        // It opens on the bus bought and chosen last time.
        Assert.Equal(1, selection.counter);
        Assert.True(selection.Select.ActiveSelf && !selection.Buy.ActiveSelf, "the bought bus is for sale again");
        game.Press(game.Bound(nameof(CarSelection.SelectMethod)));
        game.WaitForScene(SceneIds.LevelSelectionName);
        Assert.True(game.IsShown(nameof(LevelLoad.LevelSelction), 2), "level 3 is not open after two wins");
        Assert.False(game.IsShown(nameof(LevelLoad.LevelSelction), 3));
    }

    private void Dump(WholeGame game)
    {
        output.WriteLine($"scene {game.SceneName}, time scale {game.Clock.TimeScale}, frame {game.Runtime.FrameCount}");
        foreach (var line in game.Runtime.Log.Lines.Where(l => !l.StartsWith("hello slider", StringComparison.Ordinal)).TakeLast(60))
            output.WriteLine("log: " + line);
    }

    public void Dispose()
    {
        _data.Dispose();
        _quiet.Dispose();
    }
}
