/*
 * Starts the built program as a child process through ProgramRunner and judges it from outside, by
 * its exit code, its output and the files it leaves. Runs that get as far as storing something are
 * pointed at the test's own temporary directory with --data-dir. Tests that need a window or keys
 * ask ProgramRunner first and are skipped where those cannot be had; the others run headless or
 * expect an early exit. Screenshots are measured by ScreenshotCheck, while logs and settings are
 * read as text once the process has ended.
 */
namespace Busline.Desktop.Tests.Smoke;

/// <summary>The real program, started as a player would start it.</summary>
public sealed class ProgramSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's log or
    /// prefs, and Dispose removes the directory even after a failed assertion.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("busline-smoke-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_gameplay_street_is_drawn_in_30_frames()
    {
        ProgramRunner.RequireWindow();
        string shot = Path.Combine(_dir, "gameplay.png");
        var r = ProgramRunner.Run(window: true, "--start-scene", "Gameplay", "--screenshot", shot, "--after-frames", "30", "--data-dir", _dir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var s = ScreenshotCheck.Read(shot);
        Assert.Equal((1280, 720), (s.Width, s.Height));
        Assert.True(s.DistinctColours > 200, $"only {s.DistinctColours} colours");
        // A share of 0.01 of 1280 x 720 is 9216 pixels, so a few stray green pixels do not pass
        // for a street.
        Assert.True(s.GreenShare > 0.01, "no grass or trees in the street view");
        Assert.True(s.DarkShare > 0.01, "no dark road, glass or text");
        var log = File.ReadAllText(Path.Combine(_dir, "busline.log"));
        Assert.Contains("first frame drawn", log);
        Assert.DoesNotContain("script error", log);
    }

    [Fact]
    public void The_splash_is_drawn_in_a_window_of_the_asked_size()
    {
        ProgramRunner.RequireWindow();
        string shot = Path.Combine(_dir, "splash.png");
        var r = ProgramRunner.Run(window: true, "--screenshot", shot, "--after-frames", "30", "--window", "960x540", "--data-dir", _dir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var s = ScreenshotCheck.Read(shot);
        Assert.Equal((960, 540), (s.Width, s.Height));
        Assert.True(s.DistinctColours > 16, $"only {s.DistinctColours} colours");
        // No --start-scene is given, so this also pins Splash as the scene the program begins
        // with. The bracket is left open because only the start of the log entry is compared.
        Assert.Contains("(scene Splash", File.ReadAllText(Path.Combine(_dir, "busline.log")));
    }

    [Fact]
    public void Headless_runs_fixed_frames_and_the_flags_store_nothing()
    {
        // The level writes its own counters; the flags must add nothing to them.
        string plainDir = Directory.CreateDirectory(Path.Combine(_dir, "plain")).FullName;
        // Each run needs an empty directory of its own: in a shared one the second run would start
        // from the counters the first had stored.
        string flaggedDir = Directory.CreateDirectory(Path.Combine(_dir, "flagged")).FullName;
        var plain = ProgramRunner.Run(window: false, "--headless", "--start-scene", "Gameplay", "--after-frames", "120", "--data-dir", plainDir);
        var flagged = ProgramRunner.Run(window: false, "--headless", "--start-scene", "Gameplay", "--after-frames", "120", "--offline", "--ads", "slow", "--data-dir", flaggedDir);
        Assert.True(plain.ExitCode == 0, $"exit {plain.ExitCode}: {plain.Stderr}");
        Assert.True(flagged.ExitCode == 0, $"exit {flagged.ExitCode}: {flagged.Stderr}");
        Assert.Contains("headless run ended after 120 frames", File.ReadAllText(Path.Combine(flaggedDir, "busline.log")));
        // The files are compared as whole text, so the level must also write the same counters in
        // the same form in two separate runs of 120 frames.
        Assert.Equal(File.ReadAllText(Path.Combine(plainDir, "prefs.json")), File.ReadAllText(Path.Combine(flaggedDir, "prefs.json")));
    }

    [Fact]
    public void Without_a_display_the_program_exits_1_with_one_line_that_says_what_is_missing()
    {
        // A null value removes the variable from the child's environment. With window: false the
        // runner does not put the virtual screen's DISPLAY in either, so the program finds neither
        // kind of display.
        var r = ProgramRunner.Run(window: false, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", _dir, "--after-frames", "5");
        Assert.Equal(1, r.ExitCode);
        // Single fails on a second non-empty line, so a stack trace after the message would break
        // the test.
        string line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("busline: no display: DISPLAY is not set", line);
        Assert.Contains("--headless", line);

        // Here DISPLAY is set but nothing is expected to answer at :87, which must give a
        // different message from the unset case. The test relies on no X server using that number.
        var gone = ProgramRunner.Run(window: false, new Dictionary<string, string?> { ["DISPLAY"] = ":87" }, "--data-dir", _dir, "--after-frames", "5");
        Assert.Equal(1, gone.ExitCode);
        Assert.StartsWith("busline: cannot open the display :87", Assert.Single(gone.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void Alt_Enter_switches_fullscreen_and_leaves_the_main_menu_where_it_is()
    {
        ProgramRunner.RequireKeys();
        // The first chord switches fullscreen on and the second off. The 600 frames must outlast
        // the key script, which waits 1.5 s after finding the window and 0.6 s after each chord,
        // 2.7 s in all before the time of the key presses; a program that ended sooner would miss
        // keys.
        var r = ProgramRunner.RunWithKeys(["alt+Return", "alt+Return"], "--start-scene", "MainMenu", "--after-frames", "600", "--data-dir", _dir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var log = File.ReadAllText(Path.Combine(_dir, "busline.log"));
        Assert.Contains("fullscreen on (Alt+Enter)", log);
        Assert.Contains("fullscreen off (Alt+Enter)", log);
        // The Enter in Alt+Enter must not also count as a press on the menu, which would lead on
        // to BusSelection.
        Assert.DoesNotContain("scene BusSelection", log);
        // The player's choice is kept; it was switched back off.
        Assert.Contains("\"fullscreen\": false", File.ReadAllText(Path.Combine(_dir, "settings.json")));
    }

    [Fact]
    public void A_bad_command_line_or_scene_exits_with_code_2_and_says_why()
    {
        var bad = ProgramRunner.Run(window: false, "--window", "huge");
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--window expects", bad.Stderr);

        // A rejected command line changes no file: the last run's log and the one before stay as they were.
        var before = new Dictionary<string, string>
        {
            ["busline.log"] = "the last run\n", ["busline.log.old"] = "the run before\n", ["prefs.json"] = "{\"Coin\": 1234}\n",
        };
        // These files are planted before the rejected runs, and the same dictionary serves below
        // as the expected state.
        foreach (var (name, text) in before) File.WriteAllText(Path.Combine(_dir, name), text);

        var scene = ProgramRunner.Run(window: false, "--headless", "--start-scene", "Nowhere", "--data-dir", _dir);
        Assert.Equal(2, scene.ExitCode);
        Assert.Contains("no scene named 'Nowhere'", scene.Stderr);

        // The renderer's old test street is no scene of the shipped program.
        var retired = ProgramRunner.Run(window: false, "--headless", "--start-scene", "demo", "--data-dir", _dir);
        Assert.Equal(2, retired.ExitCode);
        Assert.Contains("no scene named 'demo'", retired.Stderr);

        // A very long value is cut in the message.
        var longName = ProgramRunner.Run(window: false, "--headless", "--start-scene", new string('x', 100_000), "--data-dir", _dir);
        Assert.Equal(2, longName.ExitCode);
        // The bound covers everything on stderr, so the 100,000 character name cannot be echoed
        // whole, yet some message must remain.
        Assert.InRange(longName.Stderr.Length, 1, 1000);

        // Comparing the sorted names catches a file that was added or removed, which the text
        // comparison below would not notice for an added one.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        foreach (var (name, text) in before) Assert.Equal(text, File.ReadAllText(Path.Combine(_dir, name)));
    }

    [Fact]
    public void The_autopilot_wins_a_level_headless_and_a_run_cut_short_exits_1()
    {
        // No frame limit is given, so the run ends by winning; if it hangs, ProgramRunner stops it
        // after its two-minute limit and throws.
        var won = ProgramRunner.Run(window: false, "--headless", "--autopilot", "--levels", "1", "--data-dir", _dir);
        Assert.True(won.ExitCode == 0, $"exit {won.ExitCode}: {won.Stdout} {won.Stderr}");
        Assert.Contains("autopilot: level 0 won in", won.Stdout);
        Assert.Contains("autopilot: all 1 levels won", won.Stdout);

        // 300 frames are too few to finish, and the exit code must then be 1, not the 2 that
        // stands for a rejected command line.
        var cut = ProgramRunner.Run(window: false, "--headless", "--autopilot", "--after-frames", "300", "--data-dir", _dir);
        Assert.Equal(1, cut.ExitCode);
    }
}
