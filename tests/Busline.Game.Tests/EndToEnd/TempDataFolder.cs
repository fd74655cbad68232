namespace Busline.Game.Tests.EndToEnd;

/// <summary>A fresh data folder under the system's temporary folder, removed with everything in it afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "busline-test-" + Guid.NewGuid().ToString("N"));

    public string Prefs => System.IO.Path.Combine(Path, Engine.PreferenceStore.FileName);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
