using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>The five scene builders in build order, under the names and indices the scripts use (<see cref="SceneIds"/>).</summary>
public static class GameScenes
{
    /// <summary>Adds the game's scenes to a runtime's scene list, in build order.</summary>
    public static void Register(Runtime runtime)
    {
        DriverActions.Register(runtime.Bindings);
        SaveData.MendStored(runtime.Prefs);
        runtime.Scenes.Add(SceneIds.SplashName, SplashScene.Build);
        runtime.Scenes.Add(SceneIds.MainMenuName, MainMenuScene.Build);
        runtime.Scenes.Add(SceneIds.BusSelectionName, BusSelectionScene.Build);
        runtime.Scenes.Add(SceneIds.LevelSelectionName, LevelSelectionScene.Build);
        runtime.Scenes.Add(SceneIds.GameplayName, GameplayScene.Build);
    }
}
