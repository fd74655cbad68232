/*
 * Parses a command line, combines it with saved settings through WindowPlan.From, and compares the
 * plan as one line of text. A given window size drops the saved position and full screen, while
 * --msaa alone still leaves the window remembered.
 */
using Busline.Desktop.App;
using Busline.Desktop.Cli;
using Busline.Game;

namespace Busline.Desktop.Tests.App;

public class WindowPlanTests
{
    /// <summary>
    /// The saved size differs from the command line's default 1280x720, so each row shows which of
    /// the two was used.
    /// </summary>
    private static readonly GameSettings Saved = new()
    {
        WindowWidth = 1600, WindowHeight = 900, WindowX = 10, WindowY = 20, Fullscreen = true, Multisampling = "on",
    };

    [Theory]
    [InlineData("", "1600x900 at 10,20 full On remember")]
    [InlineData("--window 800x600", "800x600 windowed On")]
    [InlineData("--fullscreen", "1600x900 at 10,20 full On")]
    [InlineData("--msaa off", "1600x900 at 10,20 full Off remember")]
    [InlineData("--window 800x600 --fullscreen --msaa auto", "800x600 full Auto")]
    [InlineData("--screenshot shot.png", "1600x900 windowed On")]
    [InlineData("--autopilot", "1600x900 windowed On")]
    public void Flags_win_over_the_settings_for_the_run_and_only_a_free_run_remembers_its_window(string line, string expected)
    {
        var o = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Options!;
        var p = WindowPlan.From(o, Saved);
        // The position is printed only when X has a value; Y is not checked separately.
        string shown = $"{p.Width}x{p.Height}" + (p.X is { } x ? $" at {x},{p.Y}" : "") + (p.Fullscreen ? " full" : " windowed")
            + $" {p.Msaa}" + (p.Remember ? " remember" : "");
        Assert.Equal(expected, shown);
    }
}
