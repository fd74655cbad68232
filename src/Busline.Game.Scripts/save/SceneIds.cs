namespace Busline.Game;

/// <summary>
/// The five scenes' names and build indices. Scripts reach some by name and some by index, so the order is
/// binding; the content registers its builders under these (GameScenes.Register).
/// </summary>
public static class SceneIds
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
}
