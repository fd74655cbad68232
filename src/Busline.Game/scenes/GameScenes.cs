using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>The five scenes in build order. Scripts reach some by name and some by index, so the order is binding.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int MainMenu = 1;
    public const int BusSelection = 2;
    public const int LevelSelection = 3;
    public const int Gameplay = 4;

    public const string SplashName = "Splash";
    public const string MainMenuName = "MainMenu";
    public const string BusSelectionName = "BusSelection";
    public const string LevelSelectionName = "LevlelSelection";
    public const string GameplayName = "Gameplay";

    /// <summary>Adds the game's scenes to a runtime's scene list, in build order.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Add(SplashName, SplashScene.Build);
        runtime.Scenes.Add(MainMenuName, MainMenuScene.Build);
        runtime.Scenes.Add(BusSelectionName, BusSelectionScene.Build);
        runtime.Scenes.Add(LevelSelectionName, LevelSelectionScene.Build);
        runtime.Scenes.Add(GameplayName, GameplayScene.Build);
    }
}
