using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Game.Tests.EndToEnd;

namespace Busline.Game.Tests.Reliability;

/// <summary>
/// Ten thousand random pointer, key, touch and gamepad events aimed at each scene, with every script error
/// thrown: none may fail, and afterwards the scene must still answer its main button, with no freeze or
/// suspension that its own buttons cannot undo. When the storm leaves the scene (a button it hit loads another),
/// the scene is loaded again and the storm goes on there.
/// </summary>
[Collection(ScriptStatics.Name)]
public sealed class RandomInputTests(ITestOutputHelper output) : IDisposable
{
    private const int Events = 10_000;

    private readonly TempDataFolder _data = new();

    /// <summary>Every scene, with the mouse as the pointer and, as on a phone, with touches as the pointer.</summary>
    public static TheoryData<int, bool> AllScenes()
    {
        var data = new TheoryData<int, bool>();
        foreach (bool touch in new[] { false, true })
            foreach (int scene in new[] { SceneIds.Splash, SceneIds.MainMenu, SceneIds.BusSelection, SceneIds.LevelSelection, SceneIds.Gameplay })
                data.Add(scene, touch);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Ten_thousand_random_events_raise_no_error_and_leave_the_scene_working(int scene, bool touch)
    {
        // From the splash, as always: it starts the ad object that the other scenes' buttons ask for ads.
        using var game = WholeGame.Open(_data.Path, prefs: p => p.SetInt(PrefKeys.OL, 3));
        game.WaitForScene(SceneIds.MainMenuName, 3f);
        if (scene != SceneIds.MainMenu)
        {
            game.Runtime.Scenes.Load(scene);
            game.Frames(2);
        }
        var storm = new InputStorm(4000 + scene + (touch ? 100 : 0));
        game.Input.Mobile = touch;
        int returns = 0, suspendedFrames = 0, frozenFrames = 0;
        for (int i = 0; i < Events; i++)
        {
            if (game.Scene.BuildIndex != scene && !game.Runtime.IsSuspended)
            {
                game.Runtime.Scenes.Load(scene);
                game.Frame();
                returns++;
            }
            storm.Next(game.Input);
            game.Frame();
            if (game.Runtime.IsSuspended) suspendedFrames++;
            if (game.Clock.TimeScale == 0) frozenFrames++;
        }
        output.WriteLine($"{Events} events: the scene was left {returns} times, {suspendedFrames} frames under a full-screen ad, " +
            $"{frozenFrames} frames at time scale 0; {game.Runtime.Log.Lines.Count} log lines, {game.Runtime.ScriptErrorCount} script errors");

        storm.Release(game.Input);
        // The player's own presses below are mouse clicks.
        game.Input.Mobile = false;
        game.Frames(2);
        game.CloseAdIfShown();
        Assert.False(game.Runtime.IsSuspended, "the game stays suspended after the storm");
        if (game.Scene.BuildIndex != scene)
        {
            game.Runtime.Scenes.Load(scene);
            game.Frames(2);
        }
        Assert.Equal(0, game.Runtime.ScriptErrorCount);
        StillWorks(game, scene);
    }

    /// <summary>The scene's own way on, pressed as a player would after closing whatever dialog the storm left open.</summary>
    private static void StillWorks(WholeGame game, int scene)
    {
        switch (scene)
        {
            case SceneIds.Splash:
                game.WaitForScene(SceneIds.MainMenuName, 3f);
                break;
            case SceneIds.MainMenu:
                CloseDialogs(game);
                game.Press(game.Bound(nameof(Load.Btn)));
                game.WaitForScene(SceneIds.BusSelectionName);
                Assert.Equal(1f, game.Clock.TimeScale);
                break;
            case SceneIds.BusSelection:
                CloseDialogs(game);
                while (!game.IsShown(nameof(CarSelection.SelectMethod))) game.Press(game.Bound(nameof(CarSelection.LeftFunction)));
                game.Press(game.Bound(nameof(CarSelection.SelectMethod)));
                game.WaitForScene(SceneIds.LevelSelectionName);
                break;
            case SceneIds.LevelSelection:
                Assert.True(game.Until(() => game.SceneName == SceneIds.LevelSelectionName, 10f));
                CloseDialogs(game);
                game.Press(game.Bound(nameof(LevelLoad.LevelSelction), 0));
                game.WaitForScene(SceneIds.GameplayName);
                Assert.Equal(1f, game.Clock.TimeScale);
                break;
            default:
                GameplayStillWorks(game);
                break;
        }
    }

    /// <summary>
    /// Whatever the storm left, a level that is frozen can be set going from a button on screen, and Retry then
    /// gives a level that starts and drives.
    /// </summary>
    private static void GameplayStillWorks(WholeGame game)
    {
        var gm = GameManager.gm;
        if (game.Clock.TimeScale == 0)
            Assert.True(game.IsShown(nameof(GameManager.Resume)) || game.IsShown(nameof(GameManager.Retry)),
                "the level is frozen with no button on screen to go on");
        if (!game.IsShown(nameof(GameManager.Retry))) game.Press(game.Bound(nameof(GameManager.Pause)));
        game.Press(game.Bound(nameof(GameManager.Retry)));
        game.WaitForScene(SceneIds.GameplayName);
        Assert.NotSame(gm, GameManager.gm);
        Assert.Equal(1f, game.Clock.TimeScale);
        new LevelPlayer(game).Start();
        var bus = GameManager.gm.ForBus(GameManager.gm.cars);
        var start = bus.Placement.Position;
        game.Input.SetKey(Key.Up, true);
        game.Seconds(2f);
        game.Input.SetKey(Key.Up, false);
        Assert.True((bus.Placement.Position - start).Length() > 1f, "the bus does not drive after the storm");
    }

    private static void CloseDialogs(WholeGame game)
    {
        for (int i = 0; i < 10; i++)
        {
            var close = game.Runtime.Ui.VisibleWidgets().OfType<Button>()
                .LastOrDefault(b => b.Owner.Name == "Close" && b.CanPress);
            if (close == null) return;
            game.Press(close);
        }
    }

    public void Dispose() => _data.Dispose();
}
