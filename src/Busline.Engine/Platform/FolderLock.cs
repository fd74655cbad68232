namespace Busline.Engine;

/// <summary>
/// One running copy per data folder: an exclusive lock the operating system holds on busline.lock for as long as
/// the file stays open. The lock ends with the process however it ends, so a crash never leaves a stale one behind.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "busline.lock";

    private FileStream? _stream;

    private FolderLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// Takes the folder's lock. Returns it, or null when another copy holds it (<paramref name="heldElsewhere"/>) or
    /// when no lock file can be made there (a folder that cannot be written: nothing can be saved there either, so
    /// two copies cannot overwrite each other's progress).
    /// </summary>
    public static FolderLock? TryTake(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        string path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                var stream = new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None);
                return new FolderLock(stream, path);
            }
            catch (IOException ex) when (IsLockedByOther(ex))
            {
                heldElsewhere = true;
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    // EWOULDBLOCK from the lock on Unix, a sharing violation on Windows.
    private static bool IsLockedByOther(IOException ex) =>
        OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 0x20 or 0x21 : ex.HResult == 11;

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
