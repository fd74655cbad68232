using Busline.Desktop.Cli;
using Busline.Desktop.Ui;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.App;

/// <summary>
/// A second copy on a data folder that a running copy holds: it says so on stderr and, unless headless, in a
/// small window of its own (a copy started from a desktop icon has no terminal to read), and exits with
/// <see cref="ExitCode"/>. It opens nothing of the first copy's: no log, no store.
/// </summary>
internal static class RefusedCopy
{
    public const int ExitCode = 3;

    /// <summary>The window closes by itself after this long, so a copy nobody looks at does not linger.</summary>
    private const double WindowSeconds = 20;

    public static string Message(string folder) =>
        $"another copy of Busline is already running with the data folder {Log.Cut(folder)}; close it first, or start this one with its own --data-dir";

    public static int Refuse(DesktopOptions options, string folder, StopSignals signals)
    {
        string line = Message(folder);
        Console.Error.WriteLine($"busline: {line}");
        if (!options.Headless) Show(options, line, signals);
        return ExitCode;
    }

    private static void Show(DesktopOptions options, string line, StopSignals signals)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(760, 260, "Busline");
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var fonts = FontSet.Load(Log.InMemory());
        var painter = new UiPainter(fonts);
        try
        {
            long frames = 0;
            double shown = Raylib.GetTime();
            while (!Raylib.WindowShouldClose() && !signals.Requested && Raylib.GetTime() - shown < WindowSeconds)
            {
                frames++;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(24, 28, 36, 255));
                painter.Text(new RectF(30, 30, 700, 40), "Busline is already running", 30, new Rgba(255, 255, 255), TextAlign.Center, wrap: false, bold: true);
                painter.Text(new RectF(30, 80, 700, 110), char.ToUpperInvariant(line[0]) + line[1..], 20, new Rgba(220, 226, 236), TextAlign.Center, wrap: true, bold: false);
                painter.Text(new RectF(30, 200, 700, 30), "Press any key or close this window", 18, new Rgba(150, 160, 175), TextAlign.Center, wrap: false, bold: false);
                bool shoot = options.ScreenshotPath != null && frames >= options.ScreenshotFrames;
                Image shot = default;
                if (shoot)
                {
                    Rlgl.DrawRenderBatchActive();
                    shot = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
                if (shoot)
                {
                    Screenshot.Save(shot, options.ScreenshotPath!, Log.InMemory());
                    break;
                }
                if (frames > 2 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
            }
        }
        finally
        {
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }
}
