/*
 * Puts one named object into the scene; GameScenes registers Build third.
 */
using Busline.Engine;

namespace Busline.Game.Scenes;

public static class BusSelectionScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("BusSelectionScene placeholder");
    }
}
