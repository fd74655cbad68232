namespace Busline.Desktop.Cli;

/// <summary>The outcome of reading the command line: options, or the message that explains what is wrong.</summary>
public sealed record ParseResult(DesktopOptions? Options, string? Error)
{
    public bool Ok => Options != null;

    public static ParseResult Success(DesktopOptions options) => new(options, null);
    public static ParseResult Failure(string error) => new(null, error);
}
