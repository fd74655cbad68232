namespace Busline.Game.Scenes;

/// <summary>
/// Whether the gameplay scene has traffic and a crowd (on by default). The program sets it from its command line
/// before the first scene is built; an empty city is the game as it was before the streets had life.
/// </summary>
public static class StreetLifeSwitch
{
    public static bool On { get; set; } = true;
}
