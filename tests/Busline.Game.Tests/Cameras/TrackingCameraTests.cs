/*
 * Places three buses 100 m apart, chooses one through the saved "Bus" index or the "Player" tag,
 * and checks where each kind of camera ends up after a frame. Scene writes the index before the
 * scene starts and passes the buses to the test, which adds its camera. The tests then move the
 * bus or change the index and step again, to see whether the camera follows.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Tests.Cameras;

/// <summary>The cameras that find the selected bus under "Bus": smoothed offset, top view and minimap.</summary>
[Collection(ScriptStatics.Name)]
public class TrackingCameraTests
{
    /// <summary>
    /// The buses are created before any camera, so Roots[i] is bus i and stands at x = 100 * i.
    /// Each has a marker 6 m ahead and 2 m up, pitched 90 degrees to look straight down.
    /// </summary>
    private static SceneObject[] Buses(Scene scene, float yaw = 0)
    {
        var buses = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            buses[i] = CameraScene.Object(scene, $"bus{i}", new Vector3(100 * i, 0, 0), yaw);
            var marker = buses[i].CreateChild("top marker");
            marker.Placement.LocalPosition = new Vector3(0, 2, 6);
            marker.Placement.LocalRotation = Euler.ToQuaternion(90, 0, 0);
        }
        return buses;
    }

    /// <summary>
    /// The preference is set ahead of the start so that the camera scripts find it in their first
    /// frame.
    /// </summary>
    private static CameraScene Scene(int bus, Action<Scene, SceneObject[]> cameras, float yaw = 0) =>
        CameraScene.Build(scene => cameras(scene, Buses(scene, yaw)), before: r => r.Prefs.SetInt("Bus", bus));

    [Theory]
    [InlineData(5f, 1f, 1.9f)]    // one tenth of the way per physics step
    [InlineData(50f, 10f, 10f)]   // rate x step of 1: straight onto the goal
    public void CameraTarget_keeps_its_starting_offset_from_the_selected_bus(float rate, float afterOne, float afterTwo)
    {
        CameraTarget? ct = null;
        using var s = Scene(bus: 2, (scene, buses) =>
        {
            ct = CameraScene.Object(scene, "cam", new Vector3(200, 5, -10)).AddComponent<CameraTarget>();
            ct.cars = buses;
            ct.smoothin = rate;
        });
        s.Frame();
        Assert.Same(s.Runtime.ActiveScene!.Roots[2].Placement, ct!.player);
        // The first frame picks the bus and leaves the camera where it was placed, so the offset
        // to keep is (0, 5, -10).
        Assert.Equal(new Vector3(200, 5, -10), ct.Placement.Position);

        ct.player!.Position += new Vector3(10, 0, 0);
        s.Frame();
        // At rate 5 a 0.02 s step covers 5 * 0.02 = 0.1 of the gap: 1 m of 10, then 0.9 m of the
        // remaining 9, which makes 1.9.
        Assert.Equal(200 + afterOne, ct.Placement.Position.X, 3);
        s.Frame();
        Assert.Equal(200 + afterTwo, ct.Placement.Position.X, 3);
        Assert.Equal(5f, ct.Placement.Position.Y, 4);
        Assert.Equal(Quaternion.Identity, ct.Placement.Rotation);
    }

    [Fact]
    public void Target_follows_the_object_tagged_Player_the_same_way()
    {
        Target? t = null;
        using var s = Scene(bus: 0, (scene, buses) =>
        {
            // Bus 1 is tagged while the saved index is 0, so the camera can only be right by going
            // by the tag.
            buses[1].Tag = "Player";
            t = CameraScene.Object(scene, "cam", new Vector3(100, 5, -10)).AddComponent<Target>();
        });
        s.Frame();
        t!.target!.Position += new Vector3(0, 0, 10);
        s.Frame();
        // One tenth of the 10 m shift in one step, from z = -10 to -9, with the component's own
        // default rate.
        Assert.Equal(new Vector3(100, 5, -9), t.Placement.Position);
    }

    [Fact]
    public void TopCamera_copies_the_markers_ground_position_and_orientation_at_its_own_height()
    {
        TopCamera? top = null;
        using var s = Scene(bus: 1, (scene, buses) =>
        {
            top = CameraScene.Object(scene, "top", new Vector3(0, 40, 0)).AddComponent<TopCamera>();
            top.cars = buses;
            // The markers are in the same order as the buses, so one index picks both.
            top.SecondCameraPostion = buses.Select(b => b.Children[0]).ToArray();
        }, yaw: 30);
        s.Frame();
        var marker = s.Runtime.ActiveScene!.Roots[1].Children[0].Placement;
        AssertAt(new Vector3(marker.Position.X, 40, marker.Position.Z), top!.Placement.Position);
        Assert.True(Quaternion.Dot(marker.Rotation, top.Placement.Rotation) > 0.99999f);

        // The bus also rises by 1 m, and the marker with it; the camera has to stay at 40 all the
        // same.
        marker.Owner.Parent!.Placement.Position += new Vector3(3, 1, 7);
        s.Frame();
        AssertAt(new Vector3(marker.Position.X, 40, marker.Position.Z), top.Placement.Position);
    }

    [Fact]
    public void Minimap_looks_straight_down_turned_with_a_bus_at_heading_30()
    {
        Minimap? map = null;
        using var s = Scene(bus: 1, (scene, buses) =>
        {
            map = CameraScene.Object(scene, "minimap", new Vector3(0, 60, 0)).AddComponent<Minimap>();
            map.cars = buses;
        }, yaw: 30);
        s.Frame();
        var bus = s.Runtime.ActiveScene!.Roots[1].Placement;
        AssertAt(new Vector3(100, 60, 0), map!.Placement.Position);
        // Pitch 90 looks straight down, and the bus's heading of 30 appears as yaw, so the map
        // turns with the bus.
        var e = map.Placement.EulerAngles;
        Assert.Equal(90f, e.X, 2);
        Assert.Equal(30f, e.Y, 2);
        Assert.Equal(0f, e.Z, 2);
        AssertAt(new Vector3(0, -1, 0), map.Placement.Forward);
        AssertAt(bus.Forward, map.Placement.Up); // the top of the inset is where the bus is heading

        // "Bus" is read again every frame.
        s.Runtime.Prefs.SetInt("Bus", 2);
        s.Frame();
        AssertAt(new Vector3(200, 60, 0), map.Placement.Position);
    }

    [Fact]
    public void A_saved_bus_index_outside_the_array_uses_the_first_bus_and_says_so_once()
    {
        Minimap? map = null;
        // Index 7 lies past the three buses, so bus 0 at x = 0 is expected.
        using var s = Scene(bus: 7, (scene, buses) =>
        {
            map = CameraScene.Object(scene, "minimap", new Vector3(0, 60, 0)).AddComponent<Minimap>();
            map.cars = buses;
        });
        s.Frame();
        // The index is read again every frame, so a second frame would add a second log line if
        // the message were not held to one.
        s.Frame();
        AssertAt(new Vector3(0, 60, 0), map!.Placement.Position);
        Assert.Single(s.Runtime.Log.Lines, l => l.Contains("\"Bus\" is 7"));
    }

    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
