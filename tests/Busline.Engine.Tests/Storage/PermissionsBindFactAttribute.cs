namespace Busline.Engine.Tests.Storage;

/// <summary>
/// A test that needs file permissions to hold. Run as root they do not (chmod 500 still lets root write), so the
/// test is skipped there with a message saying why.
/// </summary>
public sealed class PermissionsBindFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Bind = new(Probe);

    public PermissionsBindFactAttribute()
    {
        if (!Bind.Value) Skip = "file permissions do not bind for this user (root): chmod cannot make a folder read-only here";
    }

    private static bool Probe()
    {
        if (OperatingSystem.IsWindows()) return false;
        var dir = Directory.CreateTempSubdirectory("busline-perm-");
        try
        {
            File.SetUnixFileMode(dir.FullName, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try
            {
                File.WriteAllText(Path.Combine(dir.FullName, "x"), "x");
                return false;
            }
            catch (UnauthorizedAccessException) { return true; }
            catch (IOException) { return true; }
        }
        finally
        {
            File.SetUnixFileMode(dir.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            dir.Delete(true);
        }
    }
}
