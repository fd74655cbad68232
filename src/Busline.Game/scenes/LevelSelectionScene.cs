/*
 * Puts one named object into the scene; GameScenes registers Build fourth.
 */
using Busline.Engine;

namespace Busline.Game.Scenes;

public static class LevelSelectionScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("LevelSelectionScene placeholder");
    }
}
