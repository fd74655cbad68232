/*
 * Plays the gameplay scene by tapping keys, stepping a frame so that the tap is handled, and
 * reading the result from the manager's panels, cameras, sounds and the clock's time scale. The
 * first tests compare button captions with the key bindings, also after a rebinding. The later
 * ones follow a level to its ends: game over and retry, success and the way to the level
 * selection, and a loss brought about by really driving into a hazard. Waits for timed changes go
 * through Host.Until with a limit, so a change that never comes fails the test instead of hanging
 * it.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Vehicle;

namespace Busline.Game.Tests.Gameplay;

/// <summary>The driving screen played from the keyboard: every shortcut shown on a button does what the button does.</summary>
[Collection(ScriptStatics.Name)]
public class DrivingScreenTests
{
    [Fact]
    public void Every_button_of_the_gameplay_scene_shows_its_shortcut()
    {
        using var run = GameplayRun.Start();
        var buttons = run.Runtime.ActiveScene!.FindAll<Button>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            // A button tied to an action takes its key from the current bindings; others use their
            // own fixed Shortcut, and those with neither are passed over.
            Key key = b.Action is { } action ? run.Runtime.Bindings.PrimaryKey(action) : b.Shortcut;
            if (key == Key.None) continue;
            var caption = UiKit.ButtonLabel(b)?.Text ?? "";
            // The closing bracket is left out on purpose of the match, since a caption may name a
            // second key, as in "[K/Esc]".
            Assert.Contains($"[{UiKit.KeyName(key)}", caption);
        }
        // The loop above skips buttons without a key, so this makes sure that the main driving
        // actions each have a button at all.
        foreach (var action in new[] { DriverActions.Start, DriverActions.OpenDoors, DriverActions.CloseDoors, DriverActions.View, DriverActions.Music, DriverActions.Pause })
            Assert.Contains(buttons, b => b.Action == action);
    }

    [Fact]
    public void A_rebound_key_presses_its_buttons_and_shows_on_them_while_the_old_key_does_nothing()
    {
        using var run = GameplayRun.Start();
        var gm = run.Manager;
        // A null result is taken as the binding having been accepted.
        Assert.Null(run.Runtime.Bindings.BindKey(DriverActions.Pause, Key.K));
        run.Host.Frame();
        var pause = run.Runtime.ActiveScene!.FindAll<Button>().Where(b => b.Action == DriverActions.Pause).ToList();
        // Two buttons carry the pause action, but only one is active while driving. The other is
        // checked further down, once the panel is open.
        Assert.Equal(2, pause.Count);
        Assert.EndsWith("[K/Esc]", UiKit.ButtonLabel(Assert.Single(pause, b => b.IsActive))!.Text);

        // The old key is tried first, while the panel is closed, so a P that still worked would
        // show up as an open panel. Escape stays bound beside the new key.
        run.Input.TapKey(Key.P);
        run.Host.Frame();
        Assert.False(gm.pusePanel.ActiveSelf);
        run.Input.TapKey(Key.K);
        run.Host.Frame();
        Assert.True(gm.pusePanel.ActiveSelf);
        Assert.All(pause, b => Assert.EndsWith("[K/Esc]", UiKit.ButtonLabel(b)!.Text));
        run.Input.TapKey(Key.K);
        run.Host.Frame();
        Assert.False(gm.pusePanel.ActiveSelf);
    }

    [Fact]
    public void Keys_start_the_engine_switch_views_change_music_and_pause()
    {
        using var run = GameplayRun.Start();
        var gm = run.Manager;
        var input = run.Input;

        input.TapKey(Key.Enter);
        run.Host.Frame();
        Assert.True(run.Host.Until(() => gm.driveControlls.ActiveSelf, 4f));
        Assert.Equal(1, gm._busSound.PlayCount);
        Assert.False(gm._startBtn.ActiveSelf);

        // [chase, high, top, cockpit, chase]: the presses go round for good.
        var views = gm.CamerasDrive.Distinct().ToArray();
        // Distinct drops repeated entries, so the order checked below is that of the four separate
        // cameras.
        Assert.Equal(4, views.Length);
        var seen = new List<SceneObject>();
        // Five presses over four views force a wrap: the fifth must land on views[1] again.
        // Assert.Single also demands that exactly one view is active after each press.
        for (int i = 0; i < 5; i++)
        {
            input.TapKey(Key.V);
            run.Host.Frame();
            seen.Add(Assert.Single(views, v => v.ActiveSelf));
        }
        Assert.Equal(new[] { views[1], views[2], views[3], views[0], views[1] }, seen);

        var music = new[] { gm.music1, gm.music2, gm.music3, gm.music4 };
        // Press 0 plays music1 for the first time and leaves button 1 showing. Press 4 comes round
        // to music1, whose count must then be 4 / 4 + 1 = 2.
        for (int press = 0; press < 5; press++)
        {
            input.TapKey(Key.M);
            run.Host.Frame();
            Assert.Equal(press / 4 + 1, music[press % 4].PlayCount);
            Assert.Same(gm.MusicControlBtn[(press + 1) % 4], Assert.Single(gm.MusicControlBtn, b => b.ActiveSelf));
        }

        // P opens and Escape closes, then the other way round, so each key is shown to do both.
        // The time scale must return to 1, or the game would stay frozen after the panel closes.
        input.TapKey(Key.P);
        run.Host.Frame();
        Assert.True(gm.pusePanel.ActiveSelf);
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        input.TapKey(Key.Escape);
        run.Host.Frame();
        Assert.False(gm.pusePanel.ActiveSelf);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        input.TapKey(Key.Escape);
        run.Host.Frame();
        Assert.True(gm.pusePanel.ActiveSelf);
        input.TapKey(Key.P);
        run.Host.Frame();
        Assert.False(gm.pusePanel.ActiveSelf);
    }

    [Fact]
    public void Behind_the_game_over_panel_no_shortcut_sets_the_lost_level_running_again()
    {
        using var run = GameplayRun.Start();
        var gm = run.Manager;
        gm.GameOver();
        Assert.True(run.Host.Until(() => gm.gameOverPanel.ActiveSelf, 2f));
        // Each of these keys works during normal play. After the loss the clock must stay at 0 and
        // the start button must stay up, which shows that neither pause nor start got through.
        foreach (var key in new[] { Key.P, Key.Escape, Key.Enter, Key.V, Key.M })
        {
            run.Input.TapKey(key);
            run.Host.Frame();
        }
        Assert.False(gm.pusePanel.ActiveSelf);
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        Assert.True(gm._startBtn.ActiveSelf);

        // Retry replays the level in a fresh scene with a new manager and a bus back at the start.
        var lost = gm;
        run.Input.TapKey(Key.R);
        run.Host.Frame();
        Assert.Contains("retry", run.Runtime.Log.Lines);
        run.Host.Frames(2);
        // The static gm must now hold the new scene's manager; gm and lost still refer to the old
        // one, so the checks from here on read the static.
        Assert.NotSame(lost, GameManager.gm);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        Assert.True(GameManager.gm._startBtn.ActiveSelf);
        // The player script keeps a static instance too, and it has to point at the new bus rather
        // than the one from the lost scene.
        Assert.Same(GameManager.gm.cars[0].GetComponent<PlayerScriptVontar>(), PlayerScriptVontar.instance);
    }

    [Fact]
    public void Next_from_the_success_panel_reaches_the_level_selection_behind_the_loading_screen()
    {
        using var run = GameplayRun.Start();
        var gm = run.Manager;
        gm.Success();
        Assert.True(run.Host.Until(() => gm.gameSuccessPanel.ActiveSelf, 6f));
        run.Input.TapKey(Key.N);
        run.Host.Frame();
        // The loading screen is expected one frame after the key, well before the scene change
        // that the next line waits for.
        Assert.True(LoadingScreenControl.load!.loadingScreenObj.ActiveSelf);
        Assert.True(run.Host.Until(() => run.Runtime.ActiveScene!.BuildIndex == SceneIds.LevelSelection, 10f));
    }

    [Fact]
    public void Driving_into_the_road_works_of_level_two_loses_it()
    {
        using var run = GameplayRun.Start(level: 2, frameTime: 0.02f);
        var gm = run.Manager;
        run.Runtime.Ui.Click(gm._startBtn.GetComponent<Button>()!);
        Assert.True(run.Host.Until(() => gm.driveControlls.ActiveSelf, 4f));
        var plan = LevelTable.All[2];
        // First throws if level two has no road works, so a changed level table fails here and not
        // after a minute of driving.
        var works = plan.Hazards.First(h => h.Kind == HazardKind.RoadWorks);
        // Straight along the inner lane, clear of the pickup bay in the kerb lane, into the road works.
        var across = Headings.RightOf(plan.Start.Forward);
        // The start lies in the kerb lane. Subtracting the gap between the two lane offsets along
        // the right-hand direction moves the line left into the inner lane, whichever way the
        // level heads.
        var from = plan.Start.Ground - across * (StreetGrid.KerbLane - StreetGrid.InnerLane);
        // The end point lies 20 m beyond the centre of the works, so the route runs through them
        // and the driver does not stop short.
        var driver = new RouteDriver([from, works.Area.Center + plan.Start.Forward * 20f],
            gm.cars[0].GetComponent<VehicleController>()!, gm.driveControlls.GetComponent<DriveControls>()!);
        // The driver steers only when called, so Drive runs inside the condition each time it is
        // checked, until the panel appears or 60 seconds are up.
        Assert.True(run.Host.Until(() => { driver.Drive(); return gm.gameOverPanel.ActiveSelf; }, 60f),
            $"no game over; bus at {gm.cars[0].Placement.Position}");
        // The log line ties the loss to the hazard, and the closed pickup panel shows that the bus
        // did not stop at the bay on its way.
        Assert.Contains("hurdles", run.Runtime.Log.Lines);
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        Assert.False(gm.pickupPanel.ActiveSelf);
    }
}
