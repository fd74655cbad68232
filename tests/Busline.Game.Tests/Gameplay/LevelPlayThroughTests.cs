/*
 * Plays whole levels from the Start button to the success panel, with a RouteDriver at the wheel.
 * PlayThrough prepares the saved state and prints the log on failure; Play performs the steps in
 * the order a player must: start, drive to the pickup, open and close the doors, drive to the
 * drop, open the doors. Between steps it waits on panels and body state rather than fixed times.
 * The guide's step number is followed throughout and may only rise. Every bus plays level 0, and
 * later levels take a bus by remainder, so the index stays in range.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Game.Tests.Content;
using Busline.Game.Tests.Traffic;
using Busline.Vehicle;

namespace Busline.Game.Tests.Gameplay;

/// <summary>
/// The collection keeps these runs from overlapping with others that use the same script statics,
/// such as Timer.timeOn and PlayerScriptVontar.instance.
/// </summary>
[Collection(ScriptStatics.Name)]
public sealed class LevelPlayThroughTests(ITestOutputHelper output) : IDisposable
{
    private readonly QuietStreets _quiet = new();

    public void Dispose() => _quiet.Dispose();

    [Theory]
    [MemberData(nameof(Tables.Buses), MemberType = typeof(Tables))]
    public void Level_zero_played_through_pays_100_coins_and_opens_level_one(int busIndex) => PlayThrough(busIndex, 0);

    /// <summary>Every level after the first, which every bus plays above.</summary>
    public static TheoryData<int> LaterLevels => [.. Enumerable.Range(1, LevelTable.All.Count - 1)];

    /// <summary>Every level's stops, passengers and route work out, each with a different bus.</summary>
    [Theory]
    [MemberData(nameof(LaterLevels))]
    public void Every_level_can_be_played_through(int level) => PlayThrough(level % BusCatalog.Count, level);

    /// <summary>
    /// The saved values set up the final checks: 250 coins must become 350, and an open level equal
    /// to the one played must rise by one.
    /// </summary>
    private void PlayThrough(int busIndex, int level)
    {
        using var run = GameplayRun.Start(bus: busIndex, level: level, coins: 250, open: level, frameTime: 0.02f);
        try { Play(run, busIndex, level); }
        catch
        {
            // The log is written here because the run is still alive inside the using scope;
            // repeated lines are dropped and at most 80 are kept. The bare throw then lets the
            // test fail with its first error.
            foreach (var line in run.Runtime.Log.Lines.Distinct().Take(80)) output.WriteLine("log: " + line);
            throw;
        }
    }

    private static void Play(GameplayRun run, int busIndex, int level)
    {
        var host = run.Host;
        var gm = run.Manager;
        var plan = LevelTable.All[level];
        var bus = gm.cars[busIndex];
        var controller = bus.GetComponent<VehicleController>()!;
        var controls = gm.driveControlls.GetComponent<DriveControls>()!;
        Assert.Equal("250", gm.CoinCount.Text);
        var guide = gm.guidPanles[0].GetComponent<GuideSteps>()!;
        Assert.Equal(level == 0, guide.Owner.ActiveSelf);
        Assert.Equal((0, GuideSteps.PressStart), guide.Current());

        run.Runtime.Ui.Click(gm._startBtn.GetComponent<Button>()!);
        Assert.True(host.Until(() => gm.driveControlls.ActiveSelf, 4f));

        var toPickup = new RouteDriver(plan.RouteToPickup(RoadGraph.Default)!.Points, controller, controls);
        // Once the count has started the guide never goes back to an earlier step.
        int highest = 0;
        // The condition also does the driving: each poll sets the input, checks the guide, and
        // only then looks for the panel. Without the Drive call the bus would get no new input
        // while waiting.
        Assert.True(host.Until(() =>
        {
            toPickup.Drive();
            int step = guide.Current().Index;
            Assert.True(step >= highest, $"the guide stepped back from step {highest} to {step}");
            highest = step;
            return gm.pickupPanel.ActiveSelf;
        }, 200f),
            $"never stopped at the pickup; bus at {bus.Placement.Position}, {toPickup.Remaining:0.0} m to go");
        toPickup.Release();
        // The bus is held kinematic at the stop until the doors are closed, which is also how the
        // test later knows that it may drive on.
        Assert.True(bus.GetComponent<Body>()!.IsKinematic);
        Assert.Equal(2, guide.Current().Index);

        // Tab opens and closes the city map over the stop panel and leaves the panel's focus where it was.
        var map = run.Runtime.ActiveScene!.FindAll<FullMap>().Single();
        // The same key could also move the focus in the panel that is open, so both the map and
        // the focus are checked after the tap.
        run.Input.TapKey(Key.Tab);
        host.Frame();
        Assert.True(map.IsOpen);
        Assert.False(run.Runtime.Ui.Focus.Visible, $"Tab also moved the focus to {run.Runtime.Ui.Focus.Focused?.Owner.Name}");
        run.Input.TapKey(Key.Tab);
        host.Frame();
        Assert.False(map.IsOpen);

        var open = gm.pickupPanel.FindChild("OpenDoorButton")!;
        var waiting = gm.waitngpasangerText.FindChild("Text")!;
        Assert.False(waiting.ActiveInHierarchy);
        run.Runtime.Ui.Click(open.GetComponent<Button>()!);
        host.Frame();
        // The slot under the hint now says what is going on instead of offering the doors again.
        Assert.False(open.ActiveSelf);
        Assert.True(waiting.ActiveInHierarchy);
        var close = gm.pickupPanel.FindChild("CloseDoorButton")!;
        // Boarding takes time, and the close button appears only afterwards, so its appearance
        // serves as the sign that boarding is done.
        Assert.True(host.Until(() => close.ActiveSelf, 40f),
            $"only {PlayerScriptVontar.instance.counterVariable} passengers boarded");
        Assert.Equal(3, guide.Current().Index);
        run.Runtime.Ui.Click(close.GetComponent<Button>()!);
        Assert.True(host.Until(() => !bus.GetComponent<Body>()!.IsKinematic, 4f));
        Assert.True(Timer.timeOn);
        Assert.Equal(4, guide.Current().Index);

        // A fresh driver is needed because a RouteDriver keeps its place along one list of points
        // and cannot be moved to another.
        var toDrop = new RouteDriver(plan.RouteToDrop(RoadGraph.Default)!.Points, controller, controls);
        // The lower bound starts again from step 4, the step just confirmed, so any fall below it
        // on the way to the drop fails.
        highest = 4;
        Assert.True(host.Until(() =>
        {
            toDrop.Drive();
            int step = guide.Current().Index;
            Assert.True(step >= highest, $"the guide stepped back from step {highest} to {step}");
            highest = step;
            return gm.dropPanel.ActiveSelf;
        }, plan.CountdownSeconds),
            $"never stopped at the drop; bus at {bus.Placement.Position}, {toDrop.Remaining:0.0} m to go");
        toDrop.Release();
        Assert.Equal(6, guide.Current().Index);

        var openAtDrop = gm.dropPanel.FindChild("OpenDoorButton")!;
        var leaving = gm.dropPanel.FindChild("LeavingPassengers")!;
        Assert.False(leaving.ActiveSelf);
        run.Runtime.Ui.Click(openAtDrop.GetComponent<Button>()!);
        host.Frame();
        // The doors stay open for the drop-off: the button is not offered again.
        Assert.False(openAtDrop.ActiveSelf);
        Assert.True(leaving.ActiveInHierarchy);
        // While the passengers get off, the guide stays on its last step.
        Assert.True(host.Until(() =>
        {
            // The success panel is let through first because the guide need not be on step 6 once
            // the level is won.
            Assert.True(gm.gameSuccessPanel.ActiveSelf || guide.Current().Index == 6, $"step {guide.Current().Index} during the drop-off");
            return gm.gameSuccessPanel.ActiveSelf;
        }, 8f));
        // 250 saved coins plus the 100 paid for the level.
        Assert.Equal(350, run.Runtime.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(level + 1, run.Runtime.Prefs.GetInt(PrefKeys.OL));
        // Winning stops game time, so anything that waits on scaled time would not advance from
        // here.
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        Assert.False(gm.gameOverPanel.ActiveSelf);
        Assert.False(guide.Owner.ActiveSelf);
    }
}
