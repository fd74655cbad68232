namespace Busline.Game;

/// <summary>
/// The program's own settings, kept in settings.json apart from the progress in prefs.json. Every value read
/// from a file goes through <see cref="Normalized"/>, so a hand-edited file can make the game odd but never break
/// it. Volumes and the dead zone are in percent; the window's size and place are in pixels (no place: the
/// desktop chooses).
/// </summary>
public sealed record GameSettings
{
    public static readonly string[] MultisamplingChoices = ["auto", "on", "off"];
    public static readonly string[] QualityChoices = ["low", "medium", "high"];
    public static readonly string[] RenderScaleChoices = ["auto", "full", "half"];

    /// <summary>1 gentle to 10 sharp; 5 leaves the scheme as tuned.</summary>
    public int SteeringSensitivity { get; init; } = SteerSens.Default;
    public int MasterVolume { get; init; } = 100;
    public int MusicVolume { get; init; } = 100;
    public int EffectsVolume { get; init; } = 100;
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public int? WindowX { get; init; }
    public int? WindowY { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>auto (off under software GL), on or off.</summary>
    public string Multisampling { get; init; } = "auto";
    /// <summary>low, medium or high: how much of the city's detail and distance the renderer draws.</summary>
    public string Quality { get; init; } = "high";
    /// <summary>The size the 3D view is drawn at before it is scaled to the window; auto lets the renderer choose.</summary>
    public string RenderScale { get; init; } = "auto";
    /// <summary>Keys of the actions whose keys the player changed, by action id (see DriverActions).</summary>
    public Dictionary<string, string[]> Keys { get; init; } = new(StringComparer.Ordinal);
    /// <summary>Gamepad buttons of the actions whose buttons the player changed, by action id.</summary>
    public Dictionary<string, string[]> GamepadButtons { get; init; } = new(StringComparer.Ordinal);
    /// <summary>Share of the sticks' travel around the centre that is ignored; the rest is rescaled to the full range.</summary>
    public int DeadZone { get; init; } = 12;

    public GameSettings Normalized() => this with
    {
        SteeringSensitivity = Math.Clamp(SteeringSensitivity, SteerSens.Min, SteerSens.Max),
        MasterVolume = Math.Clamp(MasterVolume, 0, 100),
        MusicVolume = Math.Clamp(MusicVolume, 0, 100),
        EffectsVolume = Math.Clamp(EffectsVolume, 0, 100),
        WindowWidth = Math.Clamp(WindowWidth, 320, 16384),
        WindowHeight = Math.Clamp(WindowHeight, 240, 16384),
        WindowX = WindowX is { } x ? Math.Clamp(x, -16384, 16384) : null,
        WindowY = WindowY is { } y ? Math.Clamp(y, -16384, 16384) : null,
        Multisampling = OneOf(Multisampling, MultisamplingChoices, "auto"),
        Quality = OneOf(Quality, QualityChoices, "high"),
        RenderScale = OneOf(RenderScale, RenderScaleChoices, "auto"),
        Keys = Keys ?? new(StringComparer.Ordinal),
        GamepadButtons = GamepadButtons ?? new(StringComparer.Ordinal),
        DeadZone = Math.Clamp(DeadZone, 0, 50),
    };

    private static string OneOf(string? value, string[] choices, string fallback) => value != null && choices.Contains(value) ? value : fallback;
}
