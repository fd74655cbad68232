namespace Busline.Desktop.Cli;

/// <summary>
/// The program's settings from its command line. <see cref="Current"/> is the one the running program uses, so
/// code that runs inside it (the ad overlays, the autopilot) reads the flags from there.
/// </summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultScreenshotFrames = 30;

    /// <summary>The options of the running program; the defaults until the command line has been read.</summary>
    public static DesktopOptions Current { get; internal set; } = new();

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }
    /// <summary>Folder for the preference store and the log; null uses the user's XDG folders.</summary>
    public string? DataDir { get; init; }
    public bool Offline { get; init; }
    /// <summary>What the simulated ad networks answer; fill unless the command line says otherwise.</summary>
    public AdsMode Ads { get; init; } = AdsMode.Fill;
    /// <summary>Traffic and the crowd in the gameplay scene; on unless the command line says otherwise.</summary>
    public TrafficMode Traffic { get; init; } = TrafficMode.On;
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames to run before the screenshot or before leaving; null runs until the game quits.</summary>
    public int? AfterFrames { get; init; }
    public bool Headless { get; init; }
    public bool LogStderr { get; init; }
    public bool RunInBackground { get; init; }
    /// <summary>Scene to start in, by name or build index; null starts the first scene.</summary>
    public string? StartScene { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>Levels the autopilot plays; null lets it decide.</summary>
    public int? Levels { get; init; }
    /// <summary>Who drives for the autopilot; null is the pilot.</summary>
    public Busline.Game.Autopilot.DriverKind? Driver { get; init; }
    /// <summary>The bus the autopilot drives, as in the bus selection (0 = City Bus); null keeps the City Bus.</summary>
    public int? Bus { get; init; }
    public MsaaMode Msaa { get; init; } = MsaaMode.Auto;
    /// <summary>The hour every scene is drawn at instead of its own; null keeps each level's.</summary>
    public Busline.Engine.TimeOfDay? TimeOfDay { get; init; }
    /// <summary>The weather every scene is drawn in instead of its own; null keeps each level's.</summary>
    public Busline.Engine.Weather? Weather { get; init; }
    /// <summary>The flags on the command line, by name: they override settings.json for this run.</summary>
    public IReadOnlySet<string> Given { get; init; } = new HashSet<string>(StringComparer.Ordinal);
    public bool IsGiven(string flag) => Given.Contains(flag);
    /// <summary>Where to draw the icon before leaving; null runs the game.</summary>
    public string? WriteIconPath { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    public bool ShowFps { get; init; }
    /// <summary>CSV file for one row of figures per frame; null writes none.</summary>
    public string? FrameStatsPath { get; init; }
    /// <summary>JSON file for the running scene when the program ends; null writes none.</summary>
    public string? DumpScenePath { get; init; }

    /// <summary>Frames to draw before the screenshot is saved.</summary>
    public int ScreenshotFrames => AfterFrames ?? DefaultScreenshotFrames;
}
