using System.Numerics;

namespace Busline.Engine.Tests.Core;

/// <summary>A background load within a frame's budget, and a scene prepared for its first frame behind the loading screen.</summary>
public class LoadPreparationTests
{
    /// <summary>A budget that lets a fixed number of stretches through each frame, counting what it was asked.</summary>
    private sealed class Stretches(int perFrame) : ILoadBudget
    {
        private int _left;
        public int Frames { get; private set; }
        public void Begin() { _left = perFrame; Frames++; }
        public bool HasTimeLeft => --_left > 0;
    }

    private static IEnumerable<float> TenStretches(Scene s)
    {
        for (int part = 1; part <= 10; part++)
        {
            s.CreateObject($"part{part}");
            if (part < 10) yield return part / 10f;
        }
    }

    [Theory]
    [InlineData(1, 9)]
    [InlineData(3, 3)]
    [InlineData(100, 1)]
    public void A_load_builds_as_many_stretches_a_frame_as_the_budget_lets_through(int perFrame, int framesToBuild)
    {
        using var rt = new Runtime();
        rt.Scenes.Add("menu", s => s.CreateObject("menu"));
        rt.Scenes.Add("ten", TenStretches);
        rt.Start();
        var budget = new Stretches(perFrame);
        rt.LoadBudget = budget;
        var load = rt.Scenes.LoadInBackground("ten");
        var progress = new List<float>();
        int frames = 0;
        while (rt.ActiveScene!.Name == "menu" && frames < 50)
        {
            rt.Step(1f / 60f);
            frames++;
            progress.Add(load.Progress);
        }
        // The first stretch runs when the load starts, in a share of its own (no frame is under way); the frame
        // after the last one shows the new scene.
        Assert.Equal(framesToBuild + 1, frames);
        Assert.Equal(framesToBuild + 1, budget.Frames);
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(10, rt.ActiveScene.ObjectCount);
    }

    /// <summary>Starts a load of the ten-stretch scene from its first frame, as a button's click does.</summary>
    private sealed class LoadsAtFirstFrame : Behaviour
    {
        public SceneLoad? Load;
        protected internal override void OnFirstFrame() => Load = Scenes.LoadInBackground("ten");
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(3, 4)]
    public void A_load_started_in_a_frame_builds_its_first_stretch_within_that_frame_s_share(int perFrame, int framesToBuild)
    {
        using var rt = new Runtime();
        LoadsAtFirstFrame starter = null!;
        rt.Scenes.Add("menu", s => starter = s.CreateObject("menu").AddComponent<LoadsAtFirstFrame>());
        rt.Scenes.Add("ten", TenStretches);
        rt.Start();
        var budget = new Stretches(perFrame);
        rt.LoadBudget = budget;
        rt.Step(1f / 60f);
        // The frame of the click builds as many stretches as any other, the first of them included.
        Assert.Equal(perFrame / 10f * 0.9f, starter.Load!.Progress, 5);
        Assert.Equal(1, budget.Frames);
        int frames = 1;
        while (rt.ActiveScene!.Name == "menu" && frames < 50)
        {
            rt.Step(1f / 60f);
            frames++;
        }
        Assert.Equal(framesToBuild + 1, frames);
        Assert.Equal(10, rt.ActiveScene.ObjectCount);
    }

    [Fact]
    public void Physics_the_walkable_grid_and_the_host_s_preparation_are_done_before_the_first_frame()
    {
        var prepared = new List<string>();
        using var rt = new Runtime();
        rt.ScenePreparers.Add(scene => Prepare(scene, prepared));
        rt.Scenes.Add("menu", s => s.CreateObject("menu"));
        rt.Scenes.Add("street", s =>
        {
            s.CreateObject("ground").AddComponent<WalkSurface>().Size = new Vector2(20, 20);
            var walker = s.CreateObject("walker");
            walker.AddComponent<NavAgent>();
            walker.SetActive(false);
            var wall = s.CreateObject("wall");
            wall.Placement.Position = new Vector3(3, 0, 0);
            wall.AddComponent<Volume>().Size = new Vector3(1, 1, 1);
        });
        rt.Start();
        Assert.Equal(["menu:0", "menu:1"], prepared);
        prepared.Clear();

        var load = rt.Scenes.LoadInBackground("street");
        while (!load.IsDone) rt.Step(1f / 60f);
        // When the host's turn came, before any frame of the scene, its physics and its grid were made.
        Assert.Equal(["street:0 steps 0, wall found 1, grid built 1", "street:1"], prepared);
        Assert.Equal(1, rt.ActiveScene!.Navigation.BuildCount);

        // The same ground with nobody to walk it (a menu with the city behind it): the grid waits for a first use.
        rt.Scenes.Add("backdrop", s => s.CreateObject("ground").AddComponent<WalkSurface>().Size = new Vector2(20, 20));
        load = rt.Scenes.LoadInBackground("backdrop");
        while (!load.IsDone) rt.Step(1f / 60f);
        Assert.True(rt.ActiveScene!.Navigation.IsDirty);
        Assert.True(rt.ActiveScene.Navigation.IsWalkable(Vector3.Zero));
    }

    /// <summary>A row of static walls (the city's scenery), and a box carried by a body resting on the first one.</summary>
    private static void Yard(Scene s, int walls)
    {
        for (int i = 0; i < walls; i++)
        {
            var wall = s.CreateObject($"wall{i}");
            wall.IsStatic = true;
            wall.Placement.Position = new Vector3(i * 3, 0, 0);
            wall.AddComponent<Volume>().Size = new Vector3(1, 1, 1);
        }
        var crate = s.CreateObject("crate");
        crate.Placement.Position = new Vector3(0, 0, 0.9f);
        crate.AddComponent<Volume>().Size = new Vector3(1, 1, 1);
        crate.AddComponent<Body>().Mass = 50;
        crate.AddComponent<Physics.ContactLog>();
    }

    private static int FramesToLoad(Runtime rt, string name, Action<Scene>? betweenFrames = null)
    {
        var load = rt.Scenes.LoadInBackground(name);
        int frames = 0;
        while (!load.IsDone && frames < 100)
        {
            betweenFrames?.Invoke(load.Scene);
            rt.Step(1f / 60f);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Many_volumes_are_prepared_a_batch_at_a_time_and_whatever_asks_in_between_gets_them_all()
    {
        int walls = PhysicsWorld.PrepareBatch * 3;
        using var rt = new Runtime();
        rt.Scenes.Add("menu", s => s.CreateObject("menu"));
        rt.Scenes.Add("small", s => Yard(s, 4));
        rt.Scenes.Add("large", s => Yard(s, walls));
        rt.Start();
        rt.LoadBudget = new Stretches(1);
        int small = FramesToLoad(rt, "small");
        int large = FramesToLoad(rt, "large");
        Assert.True(large >= small + 2, $"{walls} walls took {large} frames, 4 walls {small}");
        var physics = rt.ActiveScene!.Physics;
        Assert.Equal(walls + 1, physics.VolumeCount);
        for (int i = 0; i < walls; i++) Assert.Equal(1, physics.OverlapPoint(new Vector3(i * 3, 0, 0), new List<Volume>()));

        // A query on the half-prepared scene (a script of the loading scene, say) builds the rest at once; the
        // batches left then find nothing to do and the scene is the same.
        int asked = 0;
        FramesToLoad(rt, "large", scene =>
        {
            if (scene.Physics.VolumeCount == 0) return;
            asked++;
            Assert.Equal(1, scene.Physics.OverlapPoint(new Vector3((walls - 1) * 3, 0, 0), new List<Volume>()));
        });
        Assert.True(asked > 0);
        physics = rt.ActiveScene!.Physics;
        for (int i = 0; i < walls; i++) Assert.Equal(1, physics.OverlapPoint(new Vector3(i * 3, 0, 0), new List<Volume>()));
        // The crate stands in a wall: the first step after the load reports their contact, as it did before batching.
        var crate = rt.ActiveScene.Roots.Single(r => r.Name == "crate").GetComponent<Physics.ContactLog>()!;
        while (physics.StepCount == 0) rt.Step(1f / 60f);
        Assert.Equal(["wall0"], crate.Contacts.Select(c => c.Owner.Name));
    }

    private static IEnumerable<float> Prepare(Scene scene, List<string> log)
    {
        log.Add(scene.Name == "menu" ? "menu:0"
            : $"{scene.Name}:0 steps {scene.Physics.StepCount}, wall found {scene.Physics.OverlapPoint(new Vector3(3, 0, 0), new List<Volume>())}, "
              + $"grid built {(scene.Navigation.IsDirty ? 0 : scene.Navigation.BuildCount)}");
        yield return 0.5f;
        log.Add(scene.Name + ":1");
    }
}
