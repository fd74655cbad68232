/*
 * Checks the player's views in the running gameplay scene: cockpit mirrors, the right-button look
 * around the bus, and the full map. Each test starts its own GameplayRun, feeds key, mouse or
 * camera calls into it, and steps the host so the scene can react before anything is asserted. The
 * look-around test compares headings through Yaw and Angle, because a plain difference of degrees
 * breaks at the 0/360 seam. Tests share the ScriptStatics collection, so they do not run in
 * parallel over the scripts' static state.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Game.Tests.Traffic;

namespace Busline.Game.Tests.Gameplay;

/// <summary>The program's own views: the cockpit with its mirrors, looking around with the right mouse button, the full map.</summary>
[Collection(ScriptStatics.Name)]
public sealed class DrivingViewsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so this is held for exactly one case
    /// and released by Dispose.
    /// </summary>
    private readonly QuietStreets _quiet = new();

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_cockpit_shows_the_selected_buss_two_mirrors_and_only_the_cockpit_does(int bus)
    {
        using var run = GameplayRun.Start(bus: bus);
        var gm = run.Manager;
        var cockpit = run.Find("CockpitCamera");
        var mirrors = gm.cars.Select(c => c.FindChild("Mirrors")!).ToArray();
        // The rule is checked after each of five presses, so switching away from the cockpit is
        // covered as well as switching to it; the last press must leave another view active.
        for (int press = 0; press < 5; press++)
        {
            gm.CameraIncreamentFunction();
            run.Host.Frame();
            for (int b = 0; b < mirrors.Length; b++)
                Assert.Equal(cockpit.ActiveSelf && b == bus, mirrors[b].ActiveSelf);
            if (!cockpit.ActiveSelf) continue;
            var lenses = mirrors[bus].Children.Select(c => c.GetComponent<CameraLens>()!).ToArray();
            Assert.Equal(2, lenses.Length);
            Assert.All(lenses, l => Assert.True(l.Mirrored));
            // Both look back along the bus.
            Assert.All(lenses, l => Assert.True(Vector3.Dot(l.Owner.Placement.Forward, gm.cars[bus].Placement.Forward) < -0.9f));
        }
        Assert.False(cockpit.ActiveSelf);
    }

    [Fact]
    public void Holding_the_right_button_looks_round_the_bus_and_letting_go_springs_back()
    {
        using var run = GameplayRun.Start();
        var chase = run.Manager.cam1;
        // Half a second at the default frame time lets the chase view settle, so the angle kept in
        // before is a resting one.
        run.Host.Frames(30);
        float before = Yaw(chase);
        run.Input.SetMousePosition(new Vector2(600, 300));
        run.Input.SetMouseButton(1, true);
        for (int i = 0; i < 10; i++)
        {
            run.Input.SetMousePosition(new Vector2(600 + 20 * (i + 1), 300));
            run.Host.Frame();
        }
        // Wrapping the difference matters when the turn crosses north: from 350 to 50 the raw
        // value is -300, which Angle turns into 60.
        float turned = Angle(Yaw(chase) - before);
        Assert.InRange(turned, 45f, 75f); // 200 pixels at 0.3 degrees each
        var bus = run.Manager.cars[0].Placement.Position;
        Assert.InRange(Vector3.Distance(chase.Placement.Position, bus), 8f, 30f);

        run.Input.SetMouseButton(1, false);
        run.Host.Seconds(1.5f);
        Assert.InRange(Angle(Yaw(chase) - before), -2f, 2f);
    }

    [Fact]
    public void The_map_key_opens_the_north_up_map_and_closes_it()
    {
        using var run = GameplayRun.Start();
        var map = run.Runtime.ActiveScene!.FindAll<FullMap>().Single();
        var route = RouteLine.Find(run.Runtime)!;
        var marker = run.Manager.cars[0].FindChild("MapMarker")!;
        Assert.False(map.IsOpen);
        run.Input.TapKey(Key.Tab);
        run.Host.Frame();
        Assert.True(map.IsOpen);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(FullMap.RouteWidthOnMap, route.width);
        var lens = map.view.GetComponent<CameraLens>()!;
        Assert.True(lens.Orthographic);
        Assert.Equal(0f, Angle(map.view.Placement.EulerAngles.Y), 0.01f);
        run.Input.TapKey(Key.Tab);
        run.Host.Frame();
        Assert.False(map.IsOpen);
        Assert.False(marker.ActiveSelf);
        Assert.Equal(RouteLine.RoadWidth, route.width);
    }

    private static float Yaw(SceneObject o) => o.Placement.EulerAngles.Y;

    private static float Angle(float a)
    {
        // The remainder keeps the sign of its left operand, so the value lies between -360 and 360
        // here and one correction is enough: 300 gives -60 and -300 gives 60.
        a %= 360f;
        return a > 180 ? a - 360 : a < -180 ? a + 360 : a;
    }

    public void Dispose() => _quiet.Dispose();
}
