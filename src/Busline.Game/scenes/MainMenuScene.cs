/*
 * Puts one named object into the scene; GameScenes registers Build second.
 */
using Busline.Engine;

namespace Busline.Game.Scenes;

public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("MainMenuScene placeholder");
    }
}
