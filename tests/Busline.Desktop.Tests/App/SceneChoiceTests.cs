/*
 * Resolves a --start-scene value with SceneChoice.TryResolve against the list that
 * GameScenes.Register fills. No value gives index 0, a number is taken as an index, and a name
 * matches whatever its case. A refusal must carry the scene list in its error.
 */
using Busline.Desktop.App;
using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Desktop.Tests.App;

/// <summary>--start-scene against the shipped program's own scene list.</summary>
public class SceneChoiceTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData("2", 2)]
    [InlineData("MainMenu", 1)]
    [InlineData("mainmenu", 1)]
    [InlineData("LevlelSelection", 3)]
    [InlineData("Gameplay", 4)]
    public void A_scene_is_found_by_index_or_name(string? wanted, int expected)
    {
        Assert.True(SceneChoice.TryResolve(Scenes(), wanted, out int index, out _));
        Assert.Equal(expected, index);
    }

    [Theory]
    [InlineData("5")]
    [InlineData("-1")]
    [InlineData("Nowhere")]
    [InlineData("demo")]
    public void An_unknown_scene_is_an_error_that_lists_the_scenes(string wanted)
    {
        Assert.False(SceneChoice.TryResolve(Scenes(), wanted, out _, out string? error));
        Assert.Contains("0 Splash, 1 MainMenu, 2 BusSelection, 3 LevlelSelection, 4 Gameplay", error);
    }

    /// <summary>
    /// The runtime is never started: registering is enough to fill the list.
    /// </summary>
    private static SceneList Scenes()
    {
        var r = new Runtime();
        GameScenes.Register(r);
        return r.Scenes;
    }
}
