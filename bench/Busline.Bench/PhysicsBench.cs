/*
 * Measures two separate loads and yields them as rows of a Markdown table. The first is a city
 * scene stepped at a fixed frame length, timed frame by frame with the bytes allocated on the
 * stepping thread; it runs twice, with the physics library's continuous collision on and then off.
 * The second builds a navigation grid once and times path searches on it. BuildCity and BuildGrid
 * create the scenes, and their CircleDriver and Wanderer behaviours keep the bus and walkers
 * moving during the steps.
 */
using System.Diagnostics;
using System.Numerics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Physics and navigation under a city's load: one bus driven in a circle through 20 trigger zones among 600
/// static boxes, with 30 walkers on their agents, at 60 frames a second; what a steady frame costs and
/// allocates; and planning one path across a 400 m by 400 m city grid.
/// </summary>
public static class PhysicsBench
{
    private const float Frame = 1f / 60f;
    private const float Radius = 40f;
    /// <summary>
    /// At 12 m/s on a 40 m radius the bus turns 0.3 rad/s, about 17.2 degrees, and needs some 21 s
    /// for a lap.
    /// </summary>
    private const float Speed = 12f;

    public static IEnumerable<string> Run()
    {
        var (mean, p99, bytes, frames, enters) = SteadyFrames();
        yield return "| physics + navigation | figure | goal |";
        yield return "|---|---|---|";
        yield return $"| frame, mean (bus, 600 boxes, 20 zones, 30 walkers) | {mean:F1} µs | ≤ 1000 µs |";
        yield return $"| frame, 99th percentile | {p99:F1} µs | |";
        // The cast keeps fractions: 600 bytes over 1200 frames prints 0.5, where integer division
        // would show 0 and hide a small allocation.
        yield return $"| allocated per steady frame | {bytes / (double)frames:F1} bytes ({bytes} over {frames} frames) | 0 |";
        yield return $"| zone entries by the bus over the run | {enters} | > 0 |";
        // The library's swept collision allocates a little per near pair of a moving and a still shape; this run
        // without it tells those bytes from the engine's own.
        var (_, _, unswept, _, _) = SteadyFrames(swept: false);
        yield return $"| allocated per steady frame, swept collision off (attribution only) | {unswept / (double)frames:F1} bytes | 0 |";
        var (build, open, city, expanded, length) = Planning();
        yield return $"| grid build, 400 m x 400 m at 0.5 m | {build:F1} ms | |";
        yield return $"| path across open ground, 400 m grid | {open:F3} ms | ≤ 2 ms |";
        yield return $"| path corner to corner through city blocks, 400 m grid | {city:F3} ms ({expanded} cells expanded, {length:F0} m) | ≤ 2 ms |";
    }

    /// <summary>Holds a dynamic bus on a circle with forces, as a driver would.</summary>
    internal sealed class CircleDriver : Behaviour
    {
        public int Enters;

        protected override void OnPhysicsStep()
        {
            // Steers by velocity: along the tangent at Speed, plus 1 m/s inwards for each metre
            // outside the circle (outwards when inside). At 44 m from the centre that asks for 4
            // m/s inwards. The position must not be the origin, where the radial direction cannot
            // be normalised.
            var body = Owner.GetComponent<Body>()!;
            var p = Placement.Position;
            var radial = Vector3.Normalize(new Vector3(p.X, 0, p.Z));
            var tangent = new Vector3(radial.Z, 0, -radial.X);
            var wanted = tangent * Speed - radial * (p.Length() - Radius);
            // Mass over step length turns a velocity gap into the force that closes it in one
            // physics step; the 0.5 closes half, so the bus settles onto its course without a
            // jerk.
            body.AddForce((wanted - body.Velocity) * (body.Mass / Clock.PhysicsStep) * 0.5f);
            float yaw = MathF.Atan2(tangent.X, tangent.Z) * 180f / MathF.PI;
            float turn = Euler.Signed(yaw - Placement.EulerAngles.Y);
            // In degrees per second: five times the heading error, plus the steady 17.2 the circle
            // itself needs, so the bus keeps turning even when the error is zero.
            body.AngularVelocity = turn * 5f + Speed / Radius * 180f / MathF.PI;
        }

        protected override void OnTriggerEnter(Volume other) => Enters++;
    }

    /// <summary>Asks for its destination every frame, as the passengers do, and picks a new one on arrival.</summary>
    private sealed class Wanderer : Behaviour
    {
        /// <summary>
        /// Must hold at least one point before the first frame, since OnFrame indexes it at once.
        /// </summary>
        public Vector3[] Points = [];
        private int _at;

        protected override void OnFrame()
        {
            var agent = Owner.GetComponent<NavAgent>()!;
            // Arrival is checked before the new request, so it refers to the previous destination;
            // the index then wraps, 3 back to 0 with four points.
            if (agent.HasArrived) _at = (_at + 1) % Points.Length;
            agent.SetDestination(Points[_at]);
        }
    }

    private static (double mean, double p99, long bytes, int frames, int enters) SteadyFrames(bool swept = true)
    {
        // The setting is static and shared by every physics world in the process, so it is put
        // back even if the measurement throws.
        bool was = nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = swept;
        try { return Measure(); }
        finally { nkast.Aether.Physics2D.Settings.ContinuousPhysics = was; }
    }

    private static (double mean, double p99, long bytes, int frames, int enters) Measure()
    {
        // Filled in by the scene builder, so it can only be read once the runtime has started.
        CircleDriver driver = null!;
        var rt = new Runtime();
        rt.Scenes.Add("PhysicsBench", scene => BuildCity(scene, out driver));
        rt.Start();
        using var _ = rt;
        WarmUp.Run(_ => rt.Step(Frame));

        const int frames = 1200;
        var times = new double[frames];
        var sw = new Stopwatch();
        // Read after the array and stopwatch exist and again before sorting, so the benchmark's
        // own allocations stay out of the count. Work on other threads is not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            rt.Step(Frame);
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // Index 1188 of the 1200 sorted times is the 99th percentile, with 11 slower frames above
        // it. Zone entries also include those made during warm-up.
        return (times.Average(), times[(int)(frames * 0.99)], bytes, frames, driver.Enters);
    }

    internal static void BuildCity(Scene scene, out CircleDriver driver)
    {
        // The fixed seed repeats the same city each time, which makes the two collision runs
        // comparable. Boxes and walkers draw from one sequence, so an added or removed draw
        // changes everything placed after it.
        var rng = new Random(7);
        var ground = scene.CreateObject("ground");
        ground.AddComponent<WalkSurface>().Size = new Vector2(200, 200);

        int boxes = 0;
        while (boxes < 600)
        {
            var at = new Vector3(rng.NextSingle() * 190 - 95, 0, rng.NextSingle() * 190 - 95);
            float d = new Vector2(at.X, at.Z).Length();
            // Rejects centres between 32 and 48 m out. The draw is repeated without counting, so
            // there are still exactly 600 boxes.
            if (MathF.Abs(d - Radius) < 8f) continue; // keep the bus's road clear
            var box = scene.CreateObject("box");
            box.IsStatic = true;
            box.Placement.Position = at;
            box.Placement.EulerAngles = new Vector3(0, rng.NextSingle() * 90, 0);
            box.AddComponent<Volume>().Size = new Vector3(2 + rng.NextSingle() * 3, 3, 2 + rng.NextSingle() * 3);
            boxes++;
        }

        for (int i = 0; i < 20; i++)
        {
            // Zones sit 18 degrees apart, about 12.6 m along the road, so the bus meets a new one
            // roughly every second.
            float a = i * MathF.Tau / 20;
            var zone = scene.CreateObject("zone");
            zone.Tag = i % 2 == 0 ? "Pickup" : "Drop";
            zone.Placement.Position = new Vector3(MathF.Cos(a) * Radius, 0, MathF.Sin(a) * Radius);
            var v = zone.AddComponent<Volume>();
            v.IsTrigger = true;
            v.Size = new Vector3(6, 1, 6);
        }

        var bus = scene.CreateObject("bus");
        bus.Placement.Position = new Vector3(Radius, 0, 0);
        // Faces along the circle's tangent at this starting point, so CircleDriver begins with no
        // heading error.
        bus.Placement.EulerAngles = new Vector3(0, 180, 0);
        bus.AddComponent<Volume>().Size = new Vector3(2.5f, 3, 12);
        var body = bus.AddComponent<Body>();
        body.Mass = 12000f;
        var door = bus.CreateChild("BusDoor");
        door.Placement.LocalPosition = new Vector3(1.6f, 0, 3);
        var dv = door.AddComponent<Volume>();
        dv.IsTrigger = true;
        dv.Size = new Vector3(1, 1, 1.5f);
        driver = bus.AddComponent<CircleDriver>();

        for (int i = 0; i < 30; i++)
        {
            var w = scene.CreateObject("walker");
            w.Placement.Position = new Vector3(rng.NextSingle() * 160 - 80, 0, rng.NextSingle() * 160 - 80);
            var v = w.AddComponent<Volume>();
            v.Shape = VolumeShape.Circle;
            v.Radius = 0.3f;
            // Half the walkers carry a kinematic body and half only a volume, so both kinds are in
            // the load.
            if (i % 2 == 0) w.AddComponent<Body>().IsKinematic = true;
            w.AddComponent<AnimationParameters>();
            w.AddComponent<NavAgent>().Speed = 1.5f + (i % 3) * 0.5f;
            var points = new Vector3[4];
            for (int k = 0; k < points.Length; k++) points[k] = new Vector3(rng.NextSingle() * 160 - 80, 0, rng.NextSingle() * 160 - 80);
            w.AddComponent<Wanderer>().Points = points;
        }
    }

    private static (double build, double open, double city, int expanded, float length) Planning()
    {
        var rt = new Runtime();
        Scene scene = null!;
        rt.Scenes.Add("Grid", s =>
        {
            scene = s;
            BuildGrid(s);
        });
        rt.Start();
        using var _ = rt;
        var grid = scene.Navigation;
        var sw = Stopwatch.StartNew();
        grid.EnsureBuilt();
        double build = sw.Elapsed.TotalMilliseconds;

        var path = new List<Vector3>(64);
        var from = new Vector3(-195, 0, -195);
        var to = new Vector3(195, 0, 195);
        // Runs before the open-ground search because the expanded count and the path's length are
        // read from this search, and the next one reuses both the grid and the list.
        double city = Median(() => grid.FindPath(from, to, path));
        int expanded = grid.LastSearchExpanded;
        float length = 0;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        // At z = -196 the line passes south of the blocks, which begin at -180, and of the walls,
        // which reach no further than -190.
        double open = Median(() => grid.FindPath(new Vector3(-195, 0, -196), new Vector3(195, 0, -196), path));
        return (build, open, city, expanded, length);
    }

    /// <summary>A 400 m by 400 m walkable ground with city blocks and a few long walls.</summary>
    internal static void BuildGrid(Scene s)
    {
        s.CreateObject("ground").AddComponent<WalkSurface>().Size = new Vector2(400, 400);
        // Blocks of 30 m with 10 m streets, and a few long walls that force detours.
        for (int bx = 0; bx < 10; bx++)
            for (int bz = 0; bz < 10; bz++)
            {
                var block = s.CreateObject("block");
                // Centres are 40 m apart: the first block covers -180 to -150 and the next begins
                // at -140.
                block.Placement.Position = new Vector3(-180 + bx * 40 + 15, 0, -180 + bz * 40 + 15);
                block.AddComponent<NavObstacle>().Size = new Vector2(30, 30);
            }
        for (int i = 0; i < 4; i++)
        {
            var wall = s.CreateObject("wall");
            // Alternate walls shift 40 m north or south, spanning -110 to 190 or -190 to 110, so
            // the wide gap changes sides from one wall to the next.
            wall.Placement.Position = new Vector3(-100 + i * 80, 0, i % 2 == 0 ? 40 : -40);
            wall.AddComponent<NavObstacle>().Size = new Vector2(4, 300);
        }
    }

    private static double Median(Action run)
    {
        // An untimed call first, so compilation and first-use growth of the path list stay out of
        // the 21 samples, whose middle one is index 10.
        run();
        var t = new double[21];
        var sw = new Stopwatch();
        for (int i = 0; i < t.Length; i++)
        {
            sw.Restart();
            run();
            t[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(t);
        return t[t.Length / 2];
    }
}
