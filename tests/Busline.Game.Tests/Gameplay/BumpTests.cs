using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Vehicle;

namespace Busline.Game.Tests.Gameplay;

/// <summary>Collisions a player understands: the bus glances off posts and trunks, says what it hit, and can always get free; kerbs cost speed.</summary>
[Collection(ScriptStatics.Name)]
public class BumpTests
{
    /// <summary>A bus on a lane of the city's grid (so the kerbs are real), with the bump and kerb reactions of the game, and posts put where a test wants them.</summary>
    private sealed class Street : IDisposable
    {
        // The avenue at x = -50, half way between two streets: the kerb lane heading north is at x = -44.75.
        public static readonly Vector3 Lane = new(-50 + StreetGrid.KerbLane, 0, -200);

        public Street(int bus, float yaw = 0, Vector3? at = null)
        {
            Runtime = new Runtime();
            Runtime.Scenes.Add("Street", scene =>
            {
                Rig = BusCatalog.BuildGameplayBus(scene, null, bus);
                Rig.Root.Placement.Position = at ?? Lane;
                Rig.Root.Placement.Rotation = Euler.ToQuaternion(0, yaw, 0);
                Controls = DriveControls.Build(scene);
                Rig.Controller.Controls = Controls;
                var ui = scene.CreateObject("Message");
                Message = ui.AddComponent<BumpMessage>();
                Message.Text = ui.CreateChild("Text").AddComponent<Label>();
                Count = Rig.Root.AddComponent<BumpCount>();
                var reactor = Rig.Root.AddComponent<BumpReactor>();
                reactor.Bus = Rig.Controller;
                reactor.Solid = Rig.Solid;
                reactor.Count = Count;
                reactor.Message = Message;
                Kerb = Rig.Root.AddComponent<KerbRide>();
                Kerb.Bus = Rig.Controller;
            });
            Runtime.Start();
            Host = new HeadlessHost(Runtime, 1f / 60f);
        }

        public Runtime Runtime { get; }
        public HeadlessHost Host { get; }
        public BusRig Rig { get; private set; } = null!;
        public DriveControls Controls { get; private set; } = null!;
        public BumpMessage Message { get; private set; } = null!;
        public BumpCount Count { get; private set; } = null!;
        public KerbRide Kerb { get; private set; } = null!;
        public VehicleController Bus => Rig.Controller;
        public Vector3 Position => Rig.Root.Placement.Position;

        /// <summary>A post as the city builds them: a smooth static circle that says what it is; or a person standing there.</summary>
        public void Post(Vector3 at, string what = Obstacle.LampPost, float radius = LampPost.PoleRadius)
        {
            if (what == Obstacle.People)
            {
                PeopleBuilder.Person(Runtime.ActiveScene!.CreateObject("People"), "Walker", new Pose(at, 0), 0);
                return;
            }
            var o = Runtime.ActiveScene!.CreateObject(what);
            o.IsStatic = true;
            o.Placement.Position = at;
            Obstacle.Mark(CityShapes.SolidCircle(o, radius), what, smooth: true);
        }

        /// <summary>A point of the bus's own frame in the world.</summary>
        public Vector3 Point(float x, float z) => Rig.Root.Placement.TransformPoint(new Vector3(x, 0, z));

        public void Keys(float seconds, params Key[] keys)
        {
            var input = Runtime.Input;
            foreach (var k in (Key[])[Key.W, Key.S, Key.A, Key.D, Key.Space]) input.SetKey(k, keys.Contains(k));
            Host.Seconds(seconds);
        }

        public void Dispose() => Runtime.Dispose();
    }

    private static bool ReachSpeed(Street s, float kmh) => s.Host.Until(() =>
    {
        s.Runtime.Input.SetKey(Key.W, s.Bus.Speed < kmh / 3.6f);
        return s.Bus.Speed >= kmh / 3.6f - 0.1f;
    }, 20);

    [Theory]
    [InlineData(0, Obstacle.LampPost, "Mind the lamp post")]
    [InlineData(4, Obstacle.Tree, "Mind the tree")]
    [InlineData(2, Obstacle.Sign, "Mind the sign")]
    public void Clipping_a_post_with_a_front_corner_glances_off_with_a_message_and_one_bump(int bus, string what, string message)
    {
        using var s = new Street(bus, at: Street.Lane with { Z = -240 });
        Assert.True(ReachSpeed(s, 20));
        float half = s.Bus.Tuning.Width / 2;
        // Just beside the line of the bus's right side, a little way ahead of its nose: the corner clips it.
        var front = s.Point(half + 0.02f, s.Bus.Tuning.Length / 2 + 6f);
        s.Post(front, what);
        float before = 0;
        Assert.True(s.Host.Until(() =>
        {
            s.Runtime.Input.SetKey(Key.W, s.Bus.Speed < 20f / 3.6f);
            if (s.Count.Count == 0) before = s.Bus.Speed;
            return s.Count.Count > 0;
        }, 3), "never touched the post");
        Assert.Equal(message, s.Message.Showing);
        float after = s.Bus.Speed;
        s.Host.Seconds(3);

        Assert.True(s.Count.Count == 1, string.Join("\n", s.Runtime.Log.Lines.Where(l => l.StartsWith("bump", StringComparison.Ordinal))));
        Assert.InRange(after, 0.3f * before, 0.85f * before);
        // It went on past the post instead of hanging on it.
        Assert.True(s.Position.Z > front.Z + 5f, $"stuck at {s.Position.Z:0.0} by the post at {front.Z:0.0}");
        s.Host.Seconds(BumpMessage.ShowSeconds);
        Assert.Null(s.Message.Showing);
    }

    [Fact]
    public void Touching_a_post_at_a_crawl_is_no_bump()
    {
        using var s = new Street(0);
        s.Post(s.Point(0, s.Bus.Tuning.Length / 2 + 1.5f));
        s.Host.Until(() =>
        {
            s.Runtime.Input.SetKey(Key.W, s.Bus.Speed < 0.5f);
            return false;
        }, 6);
        Assert.Equal(0, s.Count.Count);
        Assert.Null(s.Message.Showing);
    }

    public static TheoryData<int, float, float, Key[], Key, string> PinnedCases() => new()
    {
        // A person in front of the nose and a tree behind the tail.
        { 0, 0f, 0f, [Key.W, Key.A], Key.W, Obstacle.People },
        // A post against the nose and one against the tail: back out with the wheel turned, then straight on.
        { 0, 0f, 0f, [Key.S, Key.D], Key.S, Obstacle.Tree },
        { 4, 0f, 0f, [Key.S, Key.D], Key.S, Obstacle.Tree },
        // Wedged at opposite corners (the nose on the right, the tail on the left): drive out to the left.
        { 0, 1f, -1f, [Key.W, Key.A], Key.W, Obstacle.Tree },
        { 4, 1f, -1f, [Key.W, Key.A], Key.W, Obstacle.Tree },
        { 2, -1f, 1f, [Key.S, Key.A], Key.S, Obstacle.Sign },
    };

    [Theory]
    [MemberData(nameof(PinnedCases))]
    public void A_bus_pinned_between_two_obstacles_gets_free_on_the_keyboard(int bus, float frontSide, float rearSide, Key[] escape, Key then, string ahead)
    {
        using var s = new Street(bus);
        var t = s.Bus.Tuning;
        float half = t.Width / 2 - 0.3f, r = LampPost.PoleRadius;
        float rn = ahead == Obstacle.People ? PeopleBuilder.Radius : r;
        var nose = s.Point(frontSide * half, t.Length / 2 + rn + 0.01f);
        var tail = s.Point(rearSide * half, -t.Length / 2 - r - 0.01f);
        s.Post(nose, ahead);
        s.Post(tail, ahead == Obstacle.People ? Obstacle.Tree : Obstacle.LampPost);
        var start = s.Position;
        // Pressing on either way just meets a post.
        s.Keys(1.5f, Key.W);
        s.Keys(1.5f, Key.S);
        Assert.True(Vector3.Distance(start, s.Position) < 0.5f, "the test should start pinned");

        // Press the way out with the wheel over, then straight on.
        s.Keys(3f, escape);
        s.Keys(4f, then);

        var p = new Vector2(s.Position.X, s.Position.Z);
        float clear = MathF.Min(Vector2.Distance(p, new Vector2(nose.X, nose.Z)), Vector2.Distance(p, new Vector2(tail.X, tail.Z)));
        Assert.True(clear > t.Length / 2 + 1f, $"still wedged: {clear:0.0} m from the nearer post");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Driving_over_a_kerb_jolts_the_bus_and_costs_speed_but_it_climbs_it(int bus)
    {
        // Across the avenue towards its east kerb (x = -43) and the pavement beyond.
        using var s = new Street(bus, yaw: 90f, at: new Vector3(-60, 0, -200));
        float target = 15f / 3.6f, before = 0, after = 0;
        // Hold the speed on the throttle until a wheel strikes the kerb; note the speed either side of the strike.
        Assert.True(s.Host.Until(() =>
        {
            s.Runtime.Input.SetKey(Key.W, s.Bus.Speed < target);
            if (s.Kerb.Strikes == 0) before = s.Bus.Speed;
            return s.Kerb.Strikes > 0;
        }, 10), "never met the kerb");
        s.Host.Frame();
        after = s.Bus.Speed;
        s.Runtime.Input.SetKey(Key.W, true);
        Assert.True(s.Host.Until(() => s.Kerb.WheelsOff == 4, 8), "did not climb onto the pavement");
        Assert.True(after < before * 0.97f, $"{before:0.00} m/s before the kerb, {after:0.00} after");
        Assert.True(s.Kerb.Strikes >= 2);
        Assert.Equal(KerbRide.PavementDrag, s.Bus.GroundDrag, 0.01f);
        Assert.Equal(0, s.Count.Count);
    }

    [Fact]
    public void In_the_gameplay_scene_every_bus_counts_bumps_and_shows_them_with_a_thud_and_a_shake()
    {
        using var run = GameplayRun.Start();
        foreach (var car in run.Manager.cars)
        {
            var reactor = car.GetComponent<BumpReactor>()!;
            Assert.NotNull(car.GetComponent<BumpCount>());
            Assert.Same(car.GetComponent<BumpCount>(), reactor.Count);
            Assert.NotNull(reactor.Message?.Text);
            Assert.Equal(SoundClips.Bump.Name, reactor.Sound!.Clip);
            Assert.Contains(run.Manager.cam1.GetComponent<CameraLens>()!, reactor.Shaker!.Lenses);
            Assert.NotNull(car.GetComponent<KerbRide>()!.Bus);
        }
    }
}
