/*
 * Builds in steps: enumerating creates the object, then yields 1 once.
 */
using Busline.Engine;

namespace Busline.Game.Scenes;

public static class GameplayScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        scene.CreateObject("GameplayScene placeholder");
        yield return 1f;
    }
}
