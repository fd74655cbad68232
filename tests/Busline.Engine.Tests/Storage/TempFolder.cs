/*
 * Gives a test its own uniquely named directory and deletes it with its contents on Dispose.
 */
namespace Busline.Engine.Tests.Storage;

/// <summary>A fresh folder for one test, removed afterwards (permissions restored first).</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("busline-prefs-").FullName;

    public string Path { get; }
    /// <summary>
    /// The Path property hides the System.IO.Path class inside this type, hence the full name.
    /// </summary>
    public string Prefs => System.IO.Path.Combine(Path, PreferenceStore.FileName);
    public string[] SetAside => Directory.GetFiles(Path, PreferenceStore.FileName + ".damaged-*");

    /// <summary>
    /// IO and access errors are swallowed, so a failed cleanup does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (!OperatingSystem.IsWindows())
                foreach (var d in Directory.GetDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                    File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
