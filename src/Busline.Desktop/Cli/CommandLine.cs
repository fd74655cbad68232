/*
 * Turns the arguments into options or a single error message. Parse checks the raw arguments
 * first, then the parser's result, then the rules between flags, and returns at the first mistake,
 * so the order of the checks decides which message the user sees. Parse and HelpText share one
 * lazily built root command, whose options are the same objects DesktopFlags holds; that is how
 * results are looked up by flag.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Reflection;
using Busline.Desktop.App;

namespace Busline.Desktop.Cli;

/// <summary>
/// Reads the program's flags (<see cref="DesktopFlags"/>). Every mistake gives one clear sentence; nothing here
/// writes anything, opens a file or reads one (response files are off), so the command line is judged before the
/// program touches the store, the log or the screen.
/// </summary>
[StartupOnly]
public static class CommandLine
{
    public const int UsageExitCode = 2;
    public const string ProgramName = "busline";

    /// <summary>
    /// Built on first use and then kept, so parsing and help work from the same option objects.
    /// </summary>
    private static readonly Lazy<RootCommand> Root = new(Build);

    /// <summary>
    /// With bundling off, a single-dash word is not split into one-letter options.
    /// </summary>
    private static readonly ParserConfiguration Config = new()
    {
        ResponseFileTokenReplacer = null,
        EnablePosixBundling = false,
    };

    public static CommandLineOutcome Parse(IReadOnlyList<string> args)
    {
        var root = Root.Value;
        // The parser drops leading [words] as its own directives; this program has none, so they are mistakes.
        if (args.Count > 0 && args[0].StartsWith('[') && args[0].EndsWith(']'))
            return CommandLineOutcome.Failure($"unexpected argument '{Flag.Printable(args[0])}': every option starts with -- (see --help)");
        foreach (var arg in args)
        {
            // Catches a value attached to a switch before the parser sees it. In --fullscreen=1
            // the cut is at 12, the name is found and it takes no value, so the message can say
            // just that. Flags that take values, and unknown names, pass through to the checks
            // below.
            int cut = arg.IndexOfAny(['=', ':']);
            if (cut > 2 && Find(arg[..cut]) is { TakesValue: false } flag)
                return CommandLineOutcome.Failure($"{flag.Name} takes no value");
        }

        var result = root.Parse(args, Config);
        // The specific checks come before the parser's own errors, so that a repeated flag, a
        // stray word or a missing value gets this program's wording; the parser's first message is
        // the fallback.
        foreach (var flag in DesktopFlags.All)
            if (result.GetResult(flag.Option) is { IdentifierTokenCount: > 1 })
                return CommandLineOutcome.Failure($"{flag.Name} is given more than once");
        if (result.UnmatchedTokens.Count > 0)
        {
            string token = result.UnmatchedTokens[0];
            return CommandLineOutcome.Failure(token.StartsWith('-')
                ? $"unknown option '{Flag.Printable(token)}' (see --help)"
                : $"unexpected argument '{Flag.Printable(token)}': every option starts with -- (see --help)");
        }
        // Not implicit and without tokens means the flag was typed but nothing followed it.
        foreach (var flag in DesktopFlags.All)
            if (flag.TakesValue && result.GetResult(flag.Option) is { Implicit: false, Tokens.Count: 0 })
                return CommandLineOutcome.Failure(NeedsValue(flag.Name));
        if (result.Errors.Count > 0)
            return CommandLineOutcome.Failure(result.Errors[0].Message);

        // Help and version return before the rules run, so --help --levels 3 shows the help
        // although --levels without --autopilot breaks a rule.
        if (result.Action is HelpAction) return CommandLineOutcome.Success(new DesktopOptions { ShowHelp = true });
        if (result.Action != null && result.GetResult(root.Options.OfType<VersionOption>().Single()) != null)
            return CommandLineOutcome.Success(new DesktopOptions { ShowVersion = true });

        // Given records which flags were typed, which the values alone cannot tell once a default
        // equals what was asked for.
        var options = new DesktopOptions { Given = DesktopFlags.All.Where(f => f.IsGiven(result)).Select(f => f.Name).ToHashSet(StringComparer.Ordinal) };
        // Each flag receives the options built so far and returns the next version. Rules wait
        // until this is finished, because they compare several flags.
        foreach (var flag in DesktopFlags.All) options = flag.Apply(options, result);
        foreach (var rule in DesktopFlags.Rules)
            if (rule(options) is { } broken)
                return CommandLineOutcome.Failure(broken);
        return CommandLineOutcome.Success(options);
    }

    /// <summary>The help text, written by the parser from the same flags it reads.</summary>
    public static string HelpText()
    {
        var output = new StringWriter();
        // Parsing --help is what yields the help action, whose width is set before it is invoked
        // into a string instead of the console.
        var help = Root.Value.Parse(["--help"], Config);
        if (help.Action is HelpAction action) action.MaxWidth = 110;
        help.Invoke(new InvocationConfiguration { Output = output });
        return output.ToString().TrimEnd() + Environment.NewLine + Environment.NewLine
            + $"Exit codes: 0 done, 1 the program failed, {UsageExitCode} a bad command line, "
            + $"{App.RefusedCopy.ExitCode} another copy is running on the data folder." + Environment.NewLine;
    }

    public static string VersionText()
    {
        var assembly = typeof(CommandLine).Assembly;
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "unknown";
        // Shortens the part after the plus to seven characters: with the plus at index 5, the
        // first 13 characters stay. A shorter suffix is left whole.
        int plus = version.IndexOf('+');
        if (plus >= 0 && version.Length > plus + 8) version = version[..(plus + 8)];
        return $"{ProgramName} {version}";
    }

    internal static string NeedsValue(string name) => $"{name} needs a value (see --help)";

    /// <summary>
    /// Matches the exact, case-sensitive name; null means no flag of this program has it.
    /// </summary>
    private static Flag? Find(string name)
    {
        foreach (var flag in DesktopFlags.All)
            if (flag.Name == name) return flag;
        return null;
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("Busline, a bus-driving game.");
        root.Directives.Clear();
        foreach (var flag in DesktopFlags.All) root.Options.Add(flag.Option);
        // The root command brings its own help and version options, which are not in
        // DesktopFlags.All, so the loop goes over the root's options and picks them by type.
        foreach (var option in root.Options)
        {
            if (option is HelpOption) option.Description = "show this text";
            if (option is VersionOption) option.Description = "show the program's version";
        }
        return root;
    }
}
