namespace Busline.Desktop.Audio;

/// <summary>The clips the scenes name in their audio sources; every one is synthesised when the program starts.</summary>
public static class ClipNames
{
    public const string Engine = "engine";
    public const string DoorOpen = "door_open";
    public const string DoorClose = "door_close";
    public const string StartChime = "start_chime";
    public const string Tap = "tap";
    public const string Warning = "warning";
    public const string MenuMusic = "menu_music";
    public const string Music1 = "music1";
    public const string Music2 = "music2";
    public const string Music3 = "music3";
    public const string Music4 = "music4";
    public const string Coin = "coin";
    public const string Fail = "fail";

    public static readonly string[] All =
    {
        Engine, DoorOpen, DoorClose, StartChime, Tap, Warning, MenuMusic, Music1, Music2, Music3, Music4, Coin, Fail,
    };

    /// <summary>Clips made to repeat without a seam.</summary>
    public static readonly string[] Loops = { Engine, Warning, MenuMusic, Music1, Music2, Music3, Music4 };
}
