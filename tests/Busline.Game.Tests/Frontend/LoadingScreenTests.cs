using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Frontend;

[Collection(ScriptStatics.Name)]
public class LoadingScreenTests
{
    [Fact]
    public void The_panel_shows_in_the_starting_frame_and_the_bar_follows_the_load()
    {
        using var game = new FrontEndGame(gameplay: ExitsScene.Build);
        game.GoTo(SceneIds.LevelSelectionName);
        var screen = LoadingScreenControl.load!;

        screen.LoadScreenExample(SceneIds.Gameplay);
        Assert.True(screen.loadingScreenObj.ActiveSelf);
        // The first stretch is built within the call. The log carries its progress scaled by 0.9,
        // 0.25 * 0.9 = 0.225, while the slider shows the full-range 0.25.
        Assert.True(game.Log.Contains("Syncccccccccccccccccccccccccccccc" + (0.25f * 0.9f)));
        Assert.Equal(0.25f, screen.slider.Value, 3);

        var seen = new List<float>();
        while (game.SceneName != SceneIds.GameplayName)
        {
            game.Frame();
            // The slider belongs to the outgoing scene, so it is read only while that scene still
            // runs.
            if (game.SceneName != SceneIds.GameplayName) seen.Add(screen.slider.Value);
        }
        // The bar reads the progress made up to the previous frame, and is full before the scene changes; it stays
        // full while the built scene is prepared for its first frame (its physics, here).
        var rounded = seen.Select(v => MathF.Round(v, 3)).ToList();
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, rounded.Take(4));
        // Four build steps, plus up to two frames in which the bar waits at full.
        Assert.InRange(rounded.Count, 4, 6);
        Assert.All(rounded.Skip(4), v => Assert.Equal(1f, v));
        Assert.True(game.Log.Count("hello slider") >= 4);
    }

    [Fact]
    public void A_load_from_a_frozen_scene_still_finishes()
    {
        using var game = new FrontEndGame(gameplay: ExitsScene.Build);
        game.GoTo(SceneIds.GameplayName);
        // A load that waited on scaled game time would never end here.
        game.Clock.TimeScale = 0;
        LoadingScreenControl.load!.LoadScreenExample(SceneIds.LevelSelection);
        Assert.True(game.Until(() => game.SceneName == SceneIds.LevelSelectionName, 2f));
        game.Frame();
        Assert.Equal(1f, game.Clock.TimeScale);
    }

    [Fact]
    public void Each_scene_registers_its_own_loading_screen()
    {
        using var game = new FrontEndGame(gameplay: ExitsScene.Build);
        game.GoTo(SceneIds.LevelSelectionName);
        // Kept for comparison, because the next scene replaces the static reference.
        var first = LoadingScreenControl.load;
        game.GoTo(SceneIds.GameplayName);
        Assert.NotSame(first, LoadingScreenControl.load);
        Assert.Same(game.Scene, LoadingScreenControl.load!.Owner.Scene);
    }
}
