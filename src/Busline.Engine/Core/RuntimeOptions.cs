namespace Busline.Engine;

public sealed class RuntimeOptions
{
    /// <summary>Folder of the preference file; null keeps the store in memory only.</summary>
    public string? DataFolder { get; init; }
    public Log? Log { get; init; }
    public IAudioBackend? AudioBackend { get; init; }
    public ILinkOpener? LinkOpener { get; init; }
    /// <summary>Answers whether a network connection is available; the device's own check when null.</summary>
    public Func<bool>? NetworkProbe { get; init; }
    public ScriptErrorPolicy ErrorPolicy { get; init; } = ScriptErrorPolicy.Throw;
}
