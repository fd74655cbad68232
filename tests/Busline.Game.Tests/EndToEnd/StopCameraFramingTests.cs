using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Game.Tests.Traffic;

namespace Busline.Game.Tests.EndToEnd;

/// <summary>
/// The stop camera must keep the bus door, where the passengers board and leave, on screen and uncovered: not
/// behind the bus itself, and not behind a crown or a wall that the renderer leaves whole (what stands in the
/// camera's cone to the bus is drawn faded). Checked round the whole circle the camera sweeps, at every level's
/// pickup and drop, from the orbit's real distance and pitch in the running scene.
/// </summary>
[Collection(ScriptStatics.Name)]
public sealed class StopCameraFramingTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>More than this share of the circle must show the door.</summary>
    private const float Most = 0.5f;

    private readonly TempDataFolder _data = new();
    private readonly QuietStreets _quiet = new();

    public static TheoryData<int> Levels() => new(Enumerable.Range(0, LevelTable.All.Count));

    [Theory]
    [MemberData(nameof(Levels))]
    public void At_the_pickup_and_the_drop_the_door_shows_for_most_of_the_circle(int level)
    {
        using var game = WholeGame.Open(_data.Path, network: false, prefs: p => p.SetInt(PrefKeys.OL, LevelTable.All.Count - 1));
        game.PlayFromTheMenu(level);
        var play = new LevelPlayer(game);
        play.Start();
        play.DriveToPickup();
        var (share, example) = DoorShown(game);
        Assert.True(share > Most, $"level {level} pickup: the door shows for {share:P0} of the circle; {example}");

        output.WriteLine($"pickup {share:P0}");
        play.Board();
        var plan = LevelTable.All[level];
        play.Drive(plan.RouteToDrop(RoadGraph.Default)!.Points, () => GameManager.gm.dropPanel.ActiveSelf, "the drop panel",
            plan.CountdownSeconds);
        (share, example) = DoorShown(game);
        output.WriteLine($"drop {share:P0}");
        Assert.True(share > Most, $"level {level} drop: the door shows for {share:P0} of the circle; {example}");
    }

    private static (float Share, string? Example) DoorShown(WholeGame game)
    {
        var gm = GameManager.gm;
        var stop = gm.ForBus(gm.camras);
        Assert.True(stop.ActiveInHierarchy, "the stop camera is not on at the stop");
        game.Frames(3);
        var camera = Assert.Single(stop.Children, c => c.ActiveSelf && c.GetComponent<newcamerarotation>() != null);
        var orbit = camera.GetComponent<newcamerarotation>()!;
        var lens = camera.GetComponent<CameraLens>()!;
        var bus = gm.ForBus(gm.cars);
        // It comes on ahead of the door, on the bus's right.
        var start = bus.Placement.InverseTransformPoint(camera.Placement.Position);
        Assert.True(start.X > 0 && start.Z > 0, $"the stop camera came on at {start} in the bus's frame, not ahead of the door");
        var look = BusCatalog.Look(game.Prefs.GetInt(PrefKeys.Bus));
        var door = PlayerScriptVontar.instance.BusDoor.Placement.Position + new Vector3(0, 1.2f, 0);
        float pitch = camera.Placement.EulerAngles.X;
        if (pitch > 180) pitch -= 360;

        int shown = 0, samples = 0;
        string? example = null;
        for (float yaw = 0; yaw < 360; yaw += 5, samples++)
        {
            var rotation = Euler.ToQuaternion(pitch, yaw, 0);
            var eye = Vector3.Transform(new Vector3(0, 0, -orbit.distance), rotation) + bus.Placement.Position;
            var world = Matrix4x4.CreateFromQuaternion(rotation);
            world.Translation = eye;
            string? why = !OnScreen(door, eye, rotation, lens) ? "off screen"
                : BehindBus(eye, door, bus, look) ? "behind the bus"
                : CoveredByScenery(eye, door, SightCone.Of(lens, world));
            if (why == null) shown++;
            else example ??= $"from yaw {yaw - bus.Placement.EulerAngles.Y:0} relative to the bus the door is {why}";
        }
        return ((float)shown / samples, example);
    }

    private static bool OnScreen(Vector3 p, Vector3 eye, Quaternion rotation, CameraLens lens)
    {
        var local = Vector3.Transform(p - eye, Quaternion.Inverse(rotation));
        if (local.Z <= 0.5f) return false;
        float tanV = MathF.Tan(lens.FieldOfView * MathF.PI / 360f) * 0.9f, tanH = tanV * 16f / 9f;
        return MathF.Abs(local.Y / local.Z) < tanV && MathF.Abs(local.X / local.Z) < tanH;
    }

    /// <summary>Whether the sight line passes through the bus's body (a little smaller than it is drawn).</summary>
    private static bool BehindBus(Vector3 eye, Vector3 door, SceneObject bus, BusLook look)
    {
        var a = bus.Placement.InverseTransformPoint(eye);
        var b = bus.Placement.InverseTransformPoint(door);
        var min = new Vector3(-look.Width / 2 + 0.1f, look.FloorY, -look.Length / 2 + 0.1f);
        var max = new Vector3(look.Width / 2 - 0.1f, look.Height - 0.1f, look.Length / 2 - 0.1f);
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z, v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z, hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            t0 = MathF.Max(t0, MathF.Min(ta, tb));
            t1 = MathF.Min(t1, MathF.Max(ta, tb));
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>The first crown or wall on the sight line that is drawn whole, or null.</summary>
    private static string? CoveredByScenery(Vector3 eye, Vector3 door, SightCone? cone)
    {
        var plan = CityPlan.Default;
        float length = Vector3.Distance(eye, door);
        for (float s = 0.25f; s < length - 0.25f; s += 0.25f)
        {
            var p = Vector3.Lerp(eye, door, s / length);
            if (cone is { } c && c.Fades(p)) continue;
            foreach (var t in plan.Trees)
            {
                var centre = new Vector3(t.Base.X, t.BaseHeight + t.TrunkHeight + t.CrownRadius * 0.6f, t.Base.Y);
                if (Vector3.DistanceSquared(p, centre) < t.CrownRadius * t.CrownRadius * 0.7f)
                    return $"behind the crown of the tree at {t.Base}";
            }
            foreach (var b in plan.Buildings)
                if (p.Y < b.Height && b.Footprint.Contains(new Vector2(p.X, p.Z)))
                    return $"behind the building at {b.Footprint.Center}";
        }
        return null;
    }

    public void Dispose()
    {
        _data.Dispose();
        _quiet.Dispose();
    }
}
