/*
 * Checks how the gameplay scene is put together for the saved bus, level and control scheme. Each
 * test starts a GameplayRun with chosen preferences and reads the result from the scene's objects
 * and from statics such as MissionLoader.instance, Timer.inst and PlayerScriptVontar.instance. Bus
 * and level numbers are plain indices into parallel arrays, so the first test pins the array
 * lengths that the others rely on when they index. Expected values come from the game's own
 * tables, so adding a bus or a level extends the checks.
 */
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Game.Tests.Content;
using Busline.Vehicle;

namespace Busline.Game.Tests.Gameplay;

[Collection(ScriptStatics.Name)]
public class GameplaySceneTests
{
    [Fact]
    public void The_scene_covers_every_bus_and_every_level()
    {
        using var run = GameplayRun.Start();
        var gm = run.Manager;
        Assert.NotNull(gm);
        int buses = BusCatalog.Count, levels = Busline.Game.City.LevelTable.All.Count;
        // These arrays are all indexed by the same bus number, so one that is too short would fail
        // only when a later bus is selected.
        foreach (var perBus in new[] { gm.CamerasDriveButton, gm.CamerasPanel, gm.cars, gm.psngr1, gm.psngr2, gm.psngr3, gm.camras, gm.driverViewCam })
            Assert.Equal(buses, perBus.Length);
        Assert.Equal(levels, gm.spawnPoints.Length);
        Assert.Equal(levels, MissionLoader.instance!.levels.Length);
        // One of these components is expected per bus, and each carries its own full set of stops
        // per level.
        var stops = run.Runtime.ActiveScene!.FindAll<PlayerScriptVontar>();
        Assert.Equal(buses, stops.Count);
        foreach (var s in stops)
        {
            Assert.Equal(levels, s._pickup.Length);
            Assert.Equal(levels, s._drop.Length);
            Assert.Equal(levels, s._blackpickup.Length);
            Assert.Equal(levels, s._blackdrop.Length);
            Assert.Equal(3, s.PassengerArray.Length);
        }
        Assert.Equal(4, gm.text.Length);
        Assert.Equal(4, gm.MusicControlBtn.Length);
        Assert.True(gm.CamerasDrive.Length >= 2 && gm.CamerasDrive1.Length >= 2 && gm.CamerasDrive2.Length >= 2);
    }

    /// <summary>Every bus, and saved indices the scene does not cover, which drive the first bus.</summary>
    public static TheoryData<int, int> SavedBuses()
    {
        var data = new TheoryData<int, int>();
        foreach (int bus in Tables.Buses) data.Add(bus, bus);
        // The first index past the end is the tightest out-of-range case; the second lies further
        // out. Both must fall back to bus 0.
        data.Add(BusCatalog.Count, 0);
        data.Add(BusCatalog.Count + 4, 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(SavedBuses))]
    public void The_selected_bus_stands_at_the_start_with_its_own_controls_and_the_views_follow_it(int saved, int used)
    {
        using var run = GameplayRun.Start(bus: saved, level: 3);
        var gm = run.Manager;
        // Level 3 is used so that a start taken from index 0 by mistake would show up as a wrong
        // position.
        var start = gm.spawnPoints[3].Placement;
        for (int i = 0; i < gm.cars.Length; i++)
        {
            Assert.Equal(i == used, gm.cars[i].ActiveSelf);
            Assert.Equal(i == used, gm.CamerasPanel[i].ActiveSelf);
            Assert.Equal(i == used, gm.CamerasDriveButton[i].ActiveSelf);
        }
        var bus = gm.cars[used].Placement;
        Assert.True(System.Numerics.Vector3.Distance(start.Position, bus.Position) < 0.01f);
        // Same compares references: the camera has to follow this bus's own placement, not another
        // that happens to be at the same spot.
        Assert.Same(bus, gm.cam1.GetComponent<CameraFallowToPlayer>()!.car);
        Assert.Same(PlayerScriptVontar.instance, gm.cars[used].GetComponent<PlayerScriptVontar>());
        // The chase view is behind the bus from its first frame, not sweeping in from where it was built.
        var behind = bus.InverseTransformPoint(gm.cam1.Placement.Position);
        Assert.True(behind.Z < -5f && behind.Y > 2f, $"chase camera at {behind} in the bus's frame");
    }

    [Theory]
    [MemberData(nameof(Tables.Levels), MemberType = typeof(Tables))]
    public void Only_the_selected_levels_content_runs_with_its_own_countdown(int level)
    {
        using var run = GameplayRun.Start(level: level);
        var gm = run.Manager;
        var levels = MissionLoader.instance!.levels;
        for (int i = 0; i < levels.Length; i++) Assert.Equal(i == level, levels[i].ActiveSelf);
        // The list is indexed by level below, so it must hold one timer per level in level order,
        // even though only one level is active.
        var timers = run.Runtime.ActiveScene!.FindAll<Timer>();
        Assert.Equal(levels.Length, timers.Count);
        Assert.Same(Timer.inst, timers[level]);
        var plan = Busline.Game.City.LevelTable.All[level];
        float countdown = Busline.Game.City.CityTraffic.Countdown(plan, Busline.Game.Scenes.StreetLifeSwitch.On);
        Assert.Equal(countdown, timers[level].countdownTime);
        // The cast drops the fraction before the text is built, and the seconds are padded to two
        // digits: 125.9 becomes 125 and reads 2:05.
        int secs = (int)countdown;
        Assert.Equal($"{secs / 60}:{secs % 60:00}", timers[level].TimerText.Text);
        // The shortcut barrier stands in every level but those whose routes go through it.
        Assert.Equal(!Busline.Game.City.CityPlan.IsShortcutOpen(level), gm.cube.ActiveSelf);
        Assert.Equal(level == 0, gm.guidPanles[0].ActiveSelf);
    }

    [Theory]
    [InlineData(0, ControlScheme.SteeringWheel)]
    [InlineData(1, ControlScheme.SteeringWheel)]
    [InlineData(2, ControlScheme.Buttons)]
    [InlineData(3, ControlScheme.Tilt)]
    [InlineData(7, ControlScheme.SteeringWheel)]
    public void The_driving_controls_take_the_scheme_chosen_in_the_main_menu(int saved, ControlScheme expected)
    {
        using var run = GameplayRun.Start();
        // The preference is written after the scene has started but before Start is pressed, so a
        // scheme read only while the scene loads would miss it. Rows 0 and 7 show that values
        // without a scheme of their own give the steering wheel.
        run.Runtime.Prefs.SetInt(PrefKeys.Control, saved);
        run.Runtime.Ui.Click(run.Manager._startBtn.GetComponent<Button>()!);
        // The controls appear some time after the click, so the test polls for up to four seconds
        // instead of checking the next frame.
        Assert.True(run.Host.Until(() => run.Manager.driveControlls.ActiveSelf, 4f));
        var controls = run.Manager.driveControlls.GetComponent<DriveControls>()!;
        Assert.Equal(expected, controls.Scheme);
        // Together these three checks demand that the chosen scheme's widgets are shown and the
        // other two groups are hidden.
        Assert.Equal(expected == ControlScheme.SteeringWheel, controls.Widgets.WheelGroup.ActiveSelf);
        Assert.Equal(expected == ControlScheme.Buttons, controls.Widgets.ButtonsGroup.ActiveSelf);
        Assert.Equal(expected == ControlScheme.Tilt, controls.Widgets.TiltGroup.ActiveSelf);
    }
}
