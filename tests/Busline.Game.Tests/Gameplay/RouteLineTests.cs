/*
 * Checks the route shown to the player, both as data and by driving it. AssertLeadsTo compares the
 * line's ends and length with the bus and the stop, while Follow drives along the line and changes
 * to a new driver whenever PlanCount changes. The tests go through the mission in order, since the
 * stop that the route leads to changes as the panels come up. RouteHudTests covers the arrow and
 * the north mark, which are plain calculations and need no running scene.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Game.Tests.Traffic;
using Busline.Vehicle;

namespace Busline.Game.Tests.Gameplay;

/// <summary>
/// The route a player is shown: it always runs from the bus to the stop the mission waits for, a driver who
/// follows it arrives, and it finds the way again after a wrong turn.
/// </summary>
[Collection(ScriptStatics.Name)]
public sealed class RouteLineTests : IDisposable
{
    private readonly QuietStreets _quiet = new();

    public void Dispose() => _quiet.Dispose();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 3)]
    [InlineData(14, 2)]
    public void Following_the_shown_route_reaches_the_pickup_then_the_drop(int level, int busIndex)
    {
        using var run = GameplayRun.Start(bus: busIndex, level: level, open: level, frameTime: 0.02f);
        var gm = run.Manager;
        var plan = LevelTable.All[level];
        var bus = gm.cars[busIndex];
        var route = RouteLine.Find(run.Runtime)!;
        Assert.NotNull(route);
        // Another frame is run before the route is first read, giving it time to be planned from
        // the bus's starting place.
        run.Host.Frame();

        AssertLeadsTo(route, bus, RouteStop.Pickup, plan.Pickup.Pose);
        // The remaining distance is compared with the level's planned route, within a metre either
        // way, so a detour that still ends at the stop would fail.
        Assert.InRange(route.RemainingMetres!.Value, plan.RouteToPickup(RoadGraph.Default)!.Length - 1f,
            plan.RouteToPickup(RoadGraph.Default)!.Length + 1f);

        run.Runtime.Ui.Click(gm._startBtn.GetComponent<Button>()!);
        Assert.True(run.Host.Until(() => gm.driveControlls.ActiveSelf, 4f));
        Follow(run, route, bus, () => gm.pickupPanel.ActiveSelf, 200f, "the pickup panel");

        // The route must already lead to the drop while the pickup panel is open, before the doors
        // have been used.
        AssertLeadsTo(route, bus, RouteStop.Drop, plan.Drop.Pose);
        run.Runtime.Ui.Click(gm.pickupPanel.FindChild("OpenDoorButton")!.GetComponent<Button>()!);
        var close = gm.pickupPanel.FindChild("CloseDoorButton")!;
        Assert.True(run.Host.Until(() => close.ActiveSelf, 40f));
        run.Runtime.Ui.Click(close.GetComponent<Button>()!);
        Assert.True(run.Host.Until(() => !bus.GetComponent<Body>()!.IsKinematic, 4f));
        // The drive to the drop gets the level's countdown as its limit, so a route too long to
        // finish in time fails here.
        Follow(run, route, bus, () => gm.dropPanel.ActiveSelf, plan.CountdownSeconds, "the drop panel");

        // Parked at the drop, nothing is left to lead to.
        Assert.Equal(RouteStop.None, route.Stop);
        Assert.Null(route.RemainingMetres);
        Assert.Empty(route.Points);
    }

    [Fact]
    public void A_wrong_turn_is_followed_by_a_new_way_to_the_stop()
    {
        using var run = GameplayRun.Start(bus: 0, level: 0, frameTime: 0.02f);
        var gm = run.Manager;
        var plan = LevelTable.All[0];
        var bus = gm.cars[0];
        var route = RouteLine.Find(run.Runtime)!;
        run.Runtime.Ui.Click(gm._startBtn.GetComponent<Button>()!);
        Assert.True(run.Host.Until(() => gm.driveControlls.ActiveSelf, 4f));
        // The count is taken after the controls appear and before the bus moves, so a rise can
        // only come from the drive that follows.
        int planned = route.PlanCount;

        // The route turns left at the first junction for the pickup; this driver goes straight on instead.
        var straightOn = RoadGraph.Default.FindRoute(plan.Start.Ground, plan.Start.YawDegrees,
            new LaneSpot(1, 0, Heading.East, 45).Ground, Heading.East.Yaw())!;
        var wrong = new RouteDriver(straightOn.Points, bus.GetComponent<VehicleController>()!,
            gm.driveControlls.GetComponent<DriveControls>()!);
        // Driving ends with under 3 m to go instead of waiting for a full stop: the aim is only to
        // be well off the shown route.
        Assert.True(run.Host.Until(() => { wrong.Drive(); return wrong.Remaining < 3f; }, 60f));
        wrong.Release();

        Assert.True(route.PlanCount > planned, "the route was not planned again after the wrong turn");
        AssertLeadsTo(route, bus, RouteStop.Pickup, plan.Pickup.Pose);
        // Follow starts with the points as they are now, from the bus's place on the wrong street,
        // and so proves that the new way can be driven.
        Follow(run, route, bus, () => gm.pickupPanel.ActiveSelf, 200f, "the pickup panel after the wrong turn");
    }

    private static void AssertLeadsTo(RouteLine route, SceneObject bus, RouteStop stop, Pose target)
    {
        Assert.Equal(stop, route.Stop);
        Assert.True(route.Points.Count >= 2);
        var at = new Vector2(bus.Placement.Position.X, bus.Placement.Position.Z);
        // The line has to begin at the bus itself, within a centimetre, while its far end may lie
        // up to half a metre from the stop.
        Assert.True(Vector2.Distance(route.Points[0], at) < 0.01f, $"the route starts at {route.Points[0]}, the bus is at {at}");
        Assert.True(Vector2.Distance(route.Points[^1], target.Ground) < 0.5f, $"the route ends at {route.Points[^1]}, the stop is at {target.Ground}");
        float drawn = 0;
        // Adding up the pieces ties the distance told to the player to the line drawn: points (0,
        // 0), (0, 30) and (40, 30) must report 70, give or take 0.1.
        for (int k = 1; k < route.Points.Count; k++) drawn += Vector2.Distance(route.Points[k - 1], route.Points[k]);
        Assert.Equal(drawn, route.RemainingMetres!.Value, 0.1f);
    }

    /// <summary>Drives along the way the route shows, taking up each new way it plans.</summary>
    private static void Follow(GameplayRun run, RouteLine route, SceneObject bus, Func<bool> arrived, float seconds, string what)
    {
        var controller = bus.GetComponent<VehicleController>()!;
        var controls = run.Manager.driveControlls.GetComponent<DriveControls>()!;
        RouteDriver? driver = null;
        // Starting at -1 makes the first usable route count as new, so the driver is built inside
        // the loop like any later one.
        int plan = -1;
        bool ok = run.Host.Until(() =>
        {
            // A driver needs at least one piece, hence two points. When a new plan has fewer, plan
            // is left unchanged and the next poll tries again, while the earlier driver, if there
            // is one, keeps steering.
            if (plan != route.PlanCount && route.Points.Count >= 2)
            {
                plan = route.PlanCount;
                // The list is copied because the driver remembers its segment by index; points
                // changing under it would make that index point elsewhere. The new driver starts
                // from the first segment.
                driver = new RouteDriver(route.Points.ToList(), controller, controls);
            }
            driver?.Drive();
            return arrived();
        }, seconds);
        // The input is released before the assertion, so it is given back whether or not the bus
        // arrived. The driver is still null if no usable route came.
        driver?.Release();
        Assert.True(ok, $"{what} never came; the bus is at {bus.Placement.Position} heading {bus.Placement.EulerAngles.Y:0}, speed {controller.Speed:0.0}, driver {driver?.Remaining:0.0} to go, planned {route.PlanCount}, {route.RemainingMetres} m from the stop, game over {run.Manager.gameOverPanel.ActiveSelf}, time scale {run.Runtime.Clock.TimeScale}, stop {route.Stop}");
    }
}

/// <summary>
/// The arrow rows count eighths of a turn clockwise from straight ahead: 1 is half right, 2 right,
/// 4 behind, 6 left. Facing east (yaw 90), a point to the north lies on the left, hence 6; facing
/// west it lies on the right, hence 2.
/// </summary>
public class RouteHudTests
{
    /// <summary>The arrow is read from the driver's seat; north on the turning minimap stands where it lies from the bus.</summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0)]
    [InlineData(0f, 10f, 10f, 1)]
    [InlineData(0f, 10f, 0f, 2)]
    [InlineData(0f, 0f, -10f, 4)]
    [InlineData(90f, 0f, 10f, 6)]
    [InlineData(270f, 0f, 10f, 2)]
    public void The_arrow_points_where_the_way_goes_seen_from_the_bus(float yaw, float x, float z, int arrow) =>
        Assert.Equal(arrow, RouteHud.ArrowFor(Vector2.Zero, yaw, new Vector2(x, z)));

    [Theory]
    [InlineData(0f, 0.5f, 0.07f)]
    [InlineData(90f, 0.07f, 0.5f)]
    [InlineData(180f, 0.5f, 0.93f)]
    [InlineData(270f, 0.93f, 0.5f)]
    public void North_on_the_minimap_turns_against_the_bus(float yaw, float x, float y)
    {
        // The mark stays 0.43 from the centre at (0.5, 0.5) in these four rows. Heading north it
        // sits at y 0.07, straight ahead; after a right turn to 90 degrees north is on the left,
        // at x 0.07.
        var a = NorthMark.Anchor(yaw);
        Assert.Equal(x, a.X, 0.01f);
        Assert.Equal(y, a.Y, 0.01f);
    }
}
