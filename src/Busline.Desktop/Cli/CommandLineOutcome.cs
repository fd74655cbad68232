namespace Busline.Desktop.Cli;

/// <summary>The outcome of reading the command line: options, or the message that explains what is wrong.</summary>
public sealed record CommandLineOutcome(DesktopOptions? Options, string? Error)
{
    public bool Ok => Options != null;

    public static CommandLineOutcome Success(DesktopOptions options) => new(options, null);
    public static CommandLineOutcome Failure(string error) => new(null, error);
}
