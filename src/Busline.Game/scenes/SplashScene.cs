/*
 * Puts one named object into the scene; GameScenes registers Build first.
 */
using Busline.Engine;

namespace Busline.Game.Scenes;

public static class SplashScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("SplashScene placeholder");
    }
}
