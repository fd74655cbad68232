using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Busline.Desktop.App;

namespace Busline.Desktop.Cli;

/// <summary>
/// One command-line flag: its name, its help line, how its value is read and where it lands in
/// <see cref="DesktopOptions"/>. The parser, the help text and the error messages all come from these, so a flag is
/// a single line in <see cref="DesktopFlags"/>. Reading a value never touches the disk beyond asking whether a
/// folder exists.
/// </summary>
[StartupOnly]
public abstract class Flag
{
    private protected Flag(string name, string section, string help)
    {
        Name = name;
        Section = section;
        Help = help;
    }

    public string Name { get; }
    public string Section { get; }
    public string Help { get; }
    public abstract bool TakesValue { get; }

    internal abstract Option Option { get; }
    internal abstract DesktopOptions Apply(DesktopOptions options, System.CommandLine.ParseResult result);
    internal bool IsGiven(System.CommandLine.ParseResult result) => result.GetResult(Option) is { Implicit: false };

    /// <summary>A flag without a value: present or not.</summary>
    public static Flag Switch(string name, string section, string help, Func<DesktopOptions, DesktopOptions> apply) =>
        new SwitchFlag(name, section, help, apply);

    /// <summary>A flag with a value read by <paramref name="read"/>, which returns the value or the sentence that says why not.</summary>
    public static Flag Value<T>(string name, string section, string valueName, string help, Func<string, (T? Value, string? Error)> read,
        Func<DesktopOptions, T, DesktopOptions> apply) =>
        new ValueFlag<T>(name, section, valueName, help, read, apply);

    /// <summary>A flag whose value is one of an enum's members, written in lower case on the command line.</summary>
    public static Flag Choice<T>(string name, string section, string help, Func<DesktopOptions, T, DesktopOptions> apply) where T : struct, Enum
    {
        var words = Enum.GetValues<T>().Select(v => (Word: v.ToString().ToLowerInvariant(), Value: v)).ToArray();
        string listed = Listing(words.Select(w => w.Word).ToArray());
        return Value(name, section, string.Join('|', words.Select(w => w.Word)), help, text =>
        {
            foreach (var (word, value) in words)
                if (word == text) return (value, null);
            return (default(T), $"{name} expects {listed}; got '{Printable(text)}'");
        }, apply);
    }

    /// <summary>A flag whose value is a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Flag Count(string name, string section, string valueName, string help, int min, int max, Func<DesktopOptions, int, DesktopOptions> apply) =>
        Value(name, section, valueName, help, text => TryCount(text, min, max, out int n)
            ? (n, null)
            : (0, $"{name} expects a whole number from {min} to {max}; got '{Printable(text)}'"), apply);

    internal static bool TryCount(string value, int min, int max, out int n) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;

    /// <summary>A value as it may appear in a message: control characters shown as '?', and cut short when long.</summary>
    public static string Printable(string s)
    {
        var chars = s.Length > 80 ? s[..80] + "..." : s;
        return string.Concat(chars.Select(c => char.IsControl(c) ? '?' : c));
    }

    private static string Listing(string[] words) =>
        words.Length == 1 ? words[0] : string.Join(", ", words[..^1]) + " or " + words[^1];

    private sealed class SwitchFlag(string name, string section, string help, Func<DesktopOptions, DesktopOptions> apply)
        : Flag(name, section, help)
    {
        private readonly Option<bool> _option = new(name) { Description = help, Arity = ArgumentArity.Zero };

        public override bool TakesValue => false;
        internal override Option Option => _option;

        internal override DesktopOptions Apply(DesktopOptions options, System.CommandLine.ParseResult result) =>
            result.GetResult(_option) is { Implicit: false } ? apply(options) : options;
    }

    private sealed class ValueFlag<T> : Flag
    {
        private readonly Option<T> _option;
        private readonly Func<DesktopOptions, T, DesktopOptions> _apply;

        public ValueFlag(string name, string section, string valueName, string help, Func<string, (T? Value, string? Error)> read,
            Func<DesktopOptions, T, DesktopOptions> apply) : base(name, section, help)
        {
            _apply = apply;
            _option = new Option<T>(name)
            {
                Description = help,
                HelpName = valueName,
                Arity = ArgumentArity.ExactlyOne,
                CustomParser = r =>
                {
                    string text = r.Tokens[0].Value;
                    // The parser would take the next flag as this one's value; refuse it, as a missing value.
                    if (text.StartsWith("--", StringComparison.Ordinal))
                    {
                        r.AddError(CommandLine.NeedsValue(name));
                        return default;
                    }
                    var (value, error) = read(text);
                    if (error != null) r.AddError(error);
                    return value;
                },
            };
        }

        public override bool TakesValue => true;
        internal override Option Option => _option;

        internal override DesktopOptions Apply(DesktopOptions options, System.CommandLine.ParseResult result) =>
            result.GetResult(_option) is { Implicit: false } ? _apply(options, result.GetValue(_option)!) : options;
    }
}
