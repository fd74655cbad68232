/*
 * Checks how CommandLine.Parse turns arguments into DesktopOptions or an error, and how
 * Program.Main reports the outcome. Parse returns a result whose Ok, Error and Options are read
 * here; Main is called in-process with the console redirected, so its exit code and text can be
 * checked. Most cases are written as one line of text and cut into arguments by Split. The last
 * test walks DesktopFlags.All, so a flag added to that table is covered without a new case.
 */
using Busline.Desktop;
using Busline.Desktop.Cli;

namespace Busline.Desktop.Tests.Cli;

public class CommandLineTests
{
    [Fact]
    public void No_flags_give_the_defaults()
    {
        var o = CommandLine.Parse(Array.Empty<string>()).Options!;
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(AdsMode.Fill, o.Ads);
        Assert.Equal(MsaaMode.Auto, o.Msaa);
        // The switches are joined with or, so a single one that defaults to on fails the whole
        // line.
        Assert.False(o.Headless || o.Fullscreen || o.Offline || o.Autopilot || o.RunInBackground || o.LogStderr);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.AfterFrames);
        Assert.Null(o.DataDir);
        Assert.Null(o.StartScene);
    }

    /// <summary>
    /// The expected text lists property names of DesktopOptions, as Name=Value or as a bare name
    /// for a switch that must be true. The rows also cover the three ways to attach a value: a
    /// space, an equals sign and a colon.
    /// </summary>
    [Theory]
    [InlineData("--window 800x600", "Width=800 Height=600")]
    [InlineData("--window=1920X1080", "Width=1920 Height=1080")]
    [InlineData("--fullscreen", "Fullscreen")]
    [InlineData("--offline", "Offline")]
    [InlineData("--ads nofill", "Ads=NoFill")]
    [InlineData("--ads=slow", "Ads=Slow")]
    [InlineData("--ads fill", "Ads=Fill")]
    [InlineData("--msaa off", "Msaa=Off")]
    [InlineData("--after-frames 5", "AfterFrames=5")]
    [InlineData("--headless --after-frames 100", "Headless AfterFrames=100")]
    [InlineData("--log-stderr --run-in-background", "LogStderr RunInBackground")]
    [InlineData("--start-scene Gameplay", "StartScene=Gameplay")]
    [InlineData("--start-scene 3", "StartScene=3")]
    [InlineData("--autopilot --levels 15", "Autopilot Levels=15")]
    [InlineData("--autopilot", "Autopilot")]
    [InlineData("--autopilot --driver person --bus 4", "Autopilot Driver=Person Bus=4")]
    [InlineData("--autopilot --driver=pilot --bus 0", "Autopilot Driver=Pilot Bus=0")]
    [InlineData("--help", "ShowHelp")]
    [InlineData("-h", "ShowHelp")]
    [InlineData("-?", "ShowHelp")]
    [InlineData("--version", "ShowVersion")]
    [InlineData("--msaa=on --window:640x480", "Msaa=On Width=640 Height=480")]
    [InlineData("--time-of-day dusk --weather rain", "TimeOfDay=Dusk Weather=Rain")]
    [InlineData("--time-of-day=morning", "TimeOfDay=Morning")]
    [InlineData("--weather clear --time-of-day night", "Weather=Clear TimeOfDay=Night")]
    public void Good_flags_set_their_options(string line, string expected)
    {
        var r = CommandLine.Parse(Split(line));
        // Checked before Options is read, so a refused line fails with the parser's own message
        // rather than a null reference.
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        foreach (var part in expected.Split(' '))
        {
            var kv = part.Split('=');
            // Looked up by name through reflection, so renaming a property of DesktopOptions
            // breaks these rows at run time, not at compile time.
            var value = typeof(DesktopOptions).GetProperty(kv[0])!.GetValue(o);
            // Values are compared as text, which for an enum is its member name: "--ads nofill"
            // must give NoFill, and "--window 800x600" must give 800 and 600 as two properties.
            Assert.Equal(kv.Length == 1 ? "True" : kv[1], value?.ToString());
        }
    }

    [Fact]
    public void Paths_are_made_absolute()
    {
        // The paths are relative, so they resolve against the current directory, and
        // Path.GetFullPath gives the same answer in the checks below.
        var o = CommandLine.Parse(new[] { "--data-dir", "some/where", "--screenshot", "shot.png", "--frame-stats", "f.csv", "--dump-scene", "s.json" }).Options!;
        Assert.Equal(Path.GetFullPath("f.csv"), o.FrameStatsPath);
        Assert.Equal(Path.GetFullPath("s.json"), o.DumpScenePath);
        Assert.True(Path.IsPathRooted(o.DataDir));
        Assert.EndsWith(Path.Combine("some", "where"), o.DataDir);
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
        // No --after-frames is given here, so a screenshot has to bring its own default frame
        // count.
        Assert.Equal(DesktopOptions.DefaultScreenshotFrames, o.ScreenshotFrames);
    }

    /// <summary>
    /// Each row needs only a part of the message, so wording around it may change. The rows fix
    /// several rules: a flag is never taken as another flag's value, choices are matched by case,
    /// repeats are refused, and --help or --version does not hide a mistake later on the line.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("--window --fullscreen", "--window needs a value")]
    [InlineData("--ads --offline", "--ads needs a value")]
    [InlineData("--window 800x600 --window 640x480", "--window is given more than once")]
    [InlineData("[suggest] --offline", "unexpected argument '[suggest]'")]
    [InlineData("@flags.txt", "unexpected argument '@flags.txt'")]
    [InlineData("-- --offline", "'--offline'")]
    [InlineData("--version --bogus", "unknown option '--bogus'")]
    [InlineData("demo", "unexpected argument 'demo'")]
    [InlineData("--window", "--window needs a value")]
    [InlineData("--window 800", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window 10x10", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window -800x600", "--window expects WIDTHxHEIGHT")]
    [InlineData("--help --bogus", "unknown option '--bogus'")]
    [InlineData("--window 800x600x2", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window 99999x600", "--window expects WIDTHxHEIGHT")]
    [InlineData("--ads maybe", "--ads expects fill, nofill or slow; got 'maybe'")]
    [InlineData("--ads FILL", "--ads expects fill, nofill or slow")]
    [InlineData("--msaa 8", "--msaa expects auto, on or off")]
    [InlineData("--after-frames 0", "--after-frames expects a whole number")]
    [InlineData("--after-frames 1.5", "--after-frames expects a whole number")]
    [InlineData("--after-frames +3", "--after-frames expects a whole number")]
    [InlineData("--after-frames 99999999999", "--after-frames expects a whole number")]
    [InlineData("--screenshot shot.jpg", "must end in .png")]
    [InlineData("--screenshot /no/such/folder/shot.png", "does not exist")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--frame-stats /no/such/folder/f.csv", "--frame-stats: the folder /no/such/folder does not exist")]
    [InlineData("--dump-scene /no/such/folder/s.json", "--dump-scene: the folder /no/such/folder does not exist")]
    [InlineData("--frame-stats", "--frame-stats needs a value")]
    [InlineData("--headless --screenshot shot.png", "cannot be used with --headless")]
    [InlineData("--headless --fullscreen", "cannot be used with --headless")]
    [InlineData("--levels 3", "--levels only applies to --autopilot")]
    [InlineData("--autopilot --levels 0", "--levels expects a whole number")]
    [InlineData("--driver person", "--driver only applies to --autopilot")]
    [InlineData("--bus 1", "--bus only applies to --autopilot")]
    [InlineData("--autopilot --driver robot", "--driver expects pilot or person")]
    [InlineData("--autopilot --bus 5", "--bus expects a whole number from 0 to 4")]
    [InlineData("--offline --offline", "--offline is given more than once")]
    [InlineData("--offline=yes", "--offline takes no value")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--start-scene", "--start-scene needs a value")]
    [InlineData("--time-of-day evening", "--time-of-day expects morning, noon, dusk or night")]
    [InlineData("--weather snow", "--weather expects clear or rain")]
    public void Bad_flags_are_refused_with_a_clear_message(string line, string message)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.False(r.Ok);
        // Contains also fails on a null error, so a refusal without a message does not pass.
        Assert.Contains(message, r.Error);
    }

    [Theory]
    [InlineData("--", "x")]
    [InlineData("--ads ", "x")]
    [InlineData("--window ", "x")]
    [InlineData("--screenshot ", ".jpg")]
    public void Long_values_are_cut_short_in_messages(string prefix, string filler)
    {
        // 5000 repeats give 5000 characters, or 20,000 for ".jpg", which keeps that value ending
        // in the wrong extension so that the extension message is the one tested.
        string value = string.Concat(Enumerable.Repeat(filler, 5000));
        var r = CommandLine.Parse(Split(prefix + value));
        Assert.False(r.Ok);
        // The upper limit shows that the value was cut, and the lower one that some message is
        // left.
        Assert.InRange(r.Error!.Length, 10, 200);
        Assert.Contains("...", r.Error);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window big")]
    [InlineData("--ads never")]
    [InlineData("--levels 2")]
    public void The_program_exits_with_code_2_on_a_bad_command_line(string line)
    {
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is kept and put back in
        // the finally block; otherwise later output would go to this test's buffer.
        var saved = Console.Error;
        Console.SetError(err);
        try
        {
            // These lines are refused, so Main must return 2 instead of going on to run the game.
            Assert.Equal(2, Program.Main(Split(line)));
        }
        finally
        {
            Console.SetError(saved);
        }
        // The prefix must be the very first text written to the error stream, so nothing may be
        // printed there before it.
        Assert.StartsWith("busline: ", err.ToString());
    }

    [Fact]
    public void Help_lists_every_flag_and_exits_0()
    {
        var output = new StringWriter();
        // Help is expected on standard output, not the error stream, so this is the writer swapped
        // here and restored afterwards.
        var saved = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--help" }));
        }
        finally
        {
            Console.SetOut(saved);
        }
        // This list is written out by hand, independent of the flag table, so a flag dropped from
        // the table by mistake is still noticed.
        foreach (var flag in new[] { "--window", "--fullscreen", "--data-dir", "--offline", "--ads", "--screenshot", "--after-frames", "--headless",
                     "--log-stderr", "--run-in-background", "--start-scene", "--autopilot", "--levels", "--help" })
            Assert.Contains(flag, output.ToString());
    }

    [Fact]
    public void Version_names_the_program_and_exits_0()
    {
        var output = new StringWriter();
        var saved = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--version" }));
        }
        finally
        {
            Console.SetOut(saved);
        }
        // Only the program name and the start of a number pair, such as 1.0, are fixed, so a
        // version change does not break the test.
        Assert.Matches(@"^busline \d+\.\d+", output.ToString());
    }

    [Fact]
    public void Every_flag_in_the_table_is_in_the_help_and_reads_its_own_value()
    {
        string help = CommandLine.HelpText();
        foreach (var flag in DesktopFlags.All)
        {
            Assert.Contains(flag.Name, help);
            // The first 20 characters must appear unbroken in the help. A Help text shorter than
            // that makes the slice throw, so each flag needs at least 20.
            Assert.Contains(flag.Help[..20], help);
            // Builds a line that must fail for either kind of flag: one that takes a value is
            // given without it, and a plain switch is given twice. Both errors have to begin with
            // the flag's name, which shows that the table entry reached the parser.
            var r = CommandLine.Parse(flag.TakesValue ? new[] { flag.Name } : new[] { flag.Name, flag.Name });
            Assert.False(r.Ok);
            Assert.StartsWith(flag.Name, r.Error);
        }
    }

    /// <summary>
    /// Cuts at spaces only, with no quoting, so a test value cannot contain a space; an empty line
    /// gives no arguments.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
