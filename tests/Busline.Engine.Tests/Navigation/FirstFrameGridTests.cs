using System.Numerics;

namespace Busline.Engine.Tests.Navigation;

/// <summary>A scene loaded behind a loading screen whose script changes the walkable ground as it starts.</summary>
public class FirstFrameGridTests
{
    private sealed class EveryStretch : ILoadBudget
    {
        public void Begin() { }
        public bool HasTimeLeft => true;
    }

    /// <summary>Switches the level's obstacle on at its first frame, as a level's own ground is.</summary>
    private sealed class SwitchOnAtStart : Behaviour
    {
        public SceneObject? level;
        protected internal override void OnFirstFrame() => level!.SetActive(true);
    }

    [Fact]
    public void A_grid_changed_by_the_new_scene_starting_is_rebuilt_after_its_first_frame_not_in_it()
    {
        using var runtime = new Runtime();
        runtime.Scenes.Add("menu", s => s.CreateObject("menu"));
        runtime.Scenes.Add("walk", scene =>
        {
            WalkScene.Ground(scene, Vector3.Zero, 40, 40);
            var level = WalkScene.Obstacle(scene, new Vector3(5, 0, 5), 4, 4);
            level.SetActive(false);
            WalkScene.Walker(scene, new Vector3(-10, 0, -10));
            scene.CreateObject("starter").AddComponent<SwitchOnAtStart>().level = level;
        });
        runtime.Start();
        runtime.LoadBudget = new EveryStretch();
        runtime.Scenes.LoadInBackground("walk");
        var menu = runtime.ActiveScene;
        for (int i = 0; i < 100 && runtime.ActiveScene == menu; i++) runtime.Step(1f / 60f);
        var grid = runtime.ActiveScene!.Navigation;
        Assert.NotSame(menu, runtime.ActiveScene);
        // Built behind the loading screen, then changed by the scene's own script in its first frame.
        Assert.True(grid.BuildCount >= 1);
        Assert.True(grid.IsDirty);

        runtime.Step(1f / 60f);
        Assert.False(grid.IsDirty);
        Assert.False(grid.IsWalkable(new Vector3(5, 0, 5)));
        Assert.True(grid.IsWalkable(new Vector3(-5, 0, -5)));
    }
}
