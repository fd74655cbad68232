namespace Busline.Engine.Tests.Storage;

/// <summary>
/// For tests that need file permissions to hold. Run as root they do not (chmod 500 still lets root write), so
/// such a test skips itself there with the reason, and never passes without having run.
/// </summary>
internal static class FilePermissions
{
    private static readonly Lazy<bool> Bind = new(Probe);

    public static void Require() =>
        Assert.SkipUnless(Bind.Value, "file permissions do not bind for this user (root): chmod cannot make a folder read-only here");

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
