using Busline.Desktop.App;
using Busline.Engine;

namespace Busline.Desktop.Tests.App;

public class SceneChoiceTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData("2", 2)]
    [InlineData("MainMenu", 1)]
    [InlineData("mainmenu", 1)]
    [InlineData("demo", 3)]
    public void A_scene_is_found_by_index_or_name(string? wanted, int expected)
    {
        Assert.True(SceneChoice.TryResolve(Scenes(), wanted, out int index, out _));
        Assert.Equal(expected, index);
    }

    [Theory]
    [InlineData("4")]
    [InlineData("Nowhere")]
    public void An_unknown_scene_is_an_error_that_lists_the_scenes(string wanted)
    {
        Assert.False(SceneChoice.TryResolve(Scenes(), wanted, out _, out string? error));
        Assert.Contains("0 Splash, 1 MainMenu, 2 Gameplay, 3 demo", error);
    }

    private static SceneList Scenes()
    {
        var r = new Runtime();
        foreach (var n in new[] { "Splash", "MainMenu", "Gameplay", "demo" }) r.Scenes.Add(n, _ => { });
        return r.Scenes;
    }
}
