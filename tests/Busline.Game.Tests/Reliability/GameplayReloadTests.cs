using System.Runtime.CompilerServices;
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Game.Tests.EndToEnd;
using Busline.Game.Tests.Traffic;

namespace Busline.Game.Tests.Reliability;

/// <summary>
/// The gameplay scene loaded a hundred times in a row, the way a player retries a level: each time started, driven
/// a little and left through the pause panel's Retry. Nothing of an old scene may outlive it.
/// </summary>
[Collection(ScriptStatics.Name)]
public sealed class GameplayReloadTests(ITestOutputHelper output) : IDisposable
{
    private readonly QuietStreets _quiet = new();
    private const int Loads = 100;
    private const long AllowedGrowth = 5L << 20;

    private readonly TempDataFolder _data = new();

    [Fact]
    public void A_hundred_retries_leave_no_calls_sequences_bodies_or_memory_behind()
    {
        // A file log as the program keeps one: a log kept in memory would grow by itself.
        using var game = WholeGame.Open(_data.Path, network: false, startScene: SceneIds.Gameplay,
            log: Log.ToFolder(_data.Path, alsoStderr: false));
        game.Frames(2);
        int bodies = game.Scene.Physics.BodyCount;
        int volumes = game.Scene.Physics.VolumeCount;
        int kept = game.Runtime.Persistent.Roots.Count;
        long first = 0, warm = 0;
        WeakReference? firstScene = null;

        for (int load = 1; load <= Loads; load++)
        {
            var gone = RetryOnce(game, bodies, volumes, kept);
            if (load == 1)
            {
                firstScene = gone;
                first = SettledMemory();
            }
            // The first few loads fill pools and caches; growth after that would be a leak per load.
            if (load == 10) warm = SettledMemory();
        }
        long last = SettledMemory();
        output.WriteLine($"managed memory after load 1: {first / 1024} KiB, after load 10: {warm / 1024} KiB, " +
            $"after load {Loads}: {last / 1024} KiB; growth {(last - first) / 1024} KiB, {(last - warm) / 1024} KiB after load 10");
        Assert.True(last - first < AllowedGrowth, $"managed memory grew by {(last - first) / 1024} KiB over {Loads - 1} loads");
        Assert.False(firstScene!.IsAlive, "the first reloaded scene is still referenced after 99 more loads");
    }

    /// <summary>
    /// One retry, checked at the frame the new scene replaced the old one. Kept out of the test's own frame, so
    /// no local of the test keeps a scene alive; returns a weak reference to the scene the retry brought.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference RetryOnce(WholeGame game, int bodies, int volumes, int kept)
    {
        var (scene, world, busBody) = PlayALittle(game);
        game.Press(game.Bound(nameof(GameManager.Pause)));
        game.Press(game.Bound(nameof(GameManager.Retry)));

        // The Retry frame ended with the new scene in place, before any of its scripts ran.
        Assert.NotSame(scene, game.Scene);
        Assert.True(scene.IsUnloaded);
        Assert.Equal(0, game.Runtime.Scheduler.PendingEntries);
        Assert.Equal(0, game.Runtime.Scheduler.FrameWaiters);
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.VolumeCount);
        Assert.True(busBody.IsDestroyed);

        game.Frames(2);
        Assert.Equal(SceneIds.GameplayName, game.SceneName);
        Assert.Equal(bodies, game.Scene.Physics.BodyCount);
        Assert.Equal(volumes, game.Scene.Physics.VolumeCount);
        Assert.Equal(kept, game.Runtime.Persistent.Roots.Count);
        return new WeakReference(game.Scene);
    }

    [Fact]
    public void A_level_left_after_an_orbit_camera_came_on_is_not_kept_through_the_next_one()
    {
        using var game = WholeGame.Open(_data.Path, network: false, startScene: SceneIds.Gameplay);
        game.Frames(2);
        var gone = LeaveAfterACameraCameOn(game);
        game.Frames(2);
        SettledMemory();
        Assert.False(gone.IsAlive, "the level left is still referenced");
    }

    [Fact]
    public void A_level_left_for_the_level_selection_is_let_go_there_though_the_scripts_statics_still_name_its_scripts()
    {
        using var game = WholeGame.Open(_data.Path, network: false, startScene: SceneIds.Gameplay);
        game.Frames(2);
        var (gone, house) = LeaveForTheSelection(game);
        SettledMemory();
        // The statics are the scripts' own and keep what they named until the next level's scripts set them.
        Assert.True(GameManager.gm.IsDestroyed);
        Assert.True(PlayerScriptVontar.instance.IsDestroyed);
        Assert.False(house.IsAlive, "a building of the level left is still referenced in the level selection");
        Assert.False(gone.IsAlive, "the walkable grid of the level left is still referenced in the level selection");
    }

    /// <summary>Goes to the level selection; weak references to the level's walkable grid and to a building of the city.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Grid, WeakReference House) LeaveForTheSelection(WholeGame game)
    {
        var scene = game.Scene;
        SceneObject? house = null;
        scene.Visit(o => { if (house == null && o.IsStatic && o.Children.Count == 0 && o.GetComponent<Visual>() != null) house = o; });
        Assert.NotNull(house);
        Assert.True(scene.Navigation.WalkableCells > 0);
        var grid = new WeakReference(scene.Navigation);
        game.Runtime.Scenes.Load(SceneIds.LevelSelection);
        game.Frames(2);
        Assert.Equal(SceneIds.LevelSelectionName, game.SceneName);
        return (grid, new WeakReference(house));
    }

    /// <summary>
    /// Switches on an orbit camera (as the pickup stop does), goes to the level selection and into the next level, whose
    /// own orbit cameras are not on yet; a weak reference to the level left.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LeaveAfterACameraCameOn(WholeGame game)
    {
        var camera = game.Scene.FindAll<newcamerarotation>().First(c => !c.Owner.ActiveInHierarchy);
        for (var o = camera.Owner; o != null; o = o.Parent) o.SetActive(true);
        game.Frames(2);
        Assert.Same(camera, newcamerarotation.Instance);
        var scene = game.Scene;
        game.Runtime.Scenes.Load(SceneIds.LevelSelection);
        game.Frames(2);
        game.Runtime.Scenes.Load(SceneIds.Gameplay);
        game.Frames(2);
        Assert.NotSame(scene, game.Scene);
        return new WeakReference(scene);
    }

    /// <summary>Start, a second and a half of driving with the keys, and what the test checks after the scene goes.</summary>
    private static (Scene Scene, PhysicsWorld World, Body Bus) PlayALittle(WholeGame game)
    {
        game.Press(game.Bound(nameof(GameManager.hideStartBtn)));
        game.Seconds(3.1f);
        game.Input.SetKey(Key.Up, true);
        game.Seconds(1.5f);
        game.Input.SetKey(Key.Up, false);
        var gm = GameManager.gm;
        var bus = gm.ForBus(gm.cars).GetComponent<Body>()!;
        Assert.True(bus.Velocity.Length() > 0.5f, "the bus did not move under the up key");
        return (game.Scene, game.Scene.Physics, bus);
    }

    private static long SettledMemory()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    public void Dispose()
    {
        _data.Dispose();
        _quiet.Dispose();
    }
}
