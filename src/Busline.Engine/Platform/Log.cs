using System.Text;

namespace Busline.Engine;

/// <summary>
/// The diagnostic log: plain lines, no level or prefix, to memory, to a file and to stderr as asked. The file is
/// bounded: past <see cref="MaxFileBytes"/> it moves to busline.log.old and a new one starts. While the file cannot
/// be written the lines go to stderr, and the file is tried again every few lines; each change is said once.
/// </summary>
public sealed class Log : IDisposable
{
    public const string FileName = "busline.log";
    /// <summary>A few MiB hold hours of play; a lasting per-frame line must not fill the disk the saves need.</summary>
    public const long DefaultMaxFileBytes = 4L << 20;
    /// <summary>Lines between tries to reopen a file that failed: a full disk is not asked at every line.</summary>
    public const int ReopenEveryLines = 20;
    /// <summary>Bytes written between looks at the disk's free space.</summary>
    private const long SpaceCheckEveryBytes = 16 << 10;

    private readonly List<string>? _memory;
    private readonly HashSet<string> _once = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private string? _path;
    private long _bytes;
    private bool _askedStderr;
    private bool _fallback;
    private int _linesSinceTry;
    private long _bytesSinceSpaceCheck;
    private bool _saidNearlyFull;

    private Log(List<string>? memory) => _memory = memory;

    public static Log InMemory() => new(new List<string>());

    /// <summary>A log written to busline.log in the folder; the previous run's file is kept as busline.log.old.</summary>
    public static Log ToFolder(string folder, bool alsoStderr, bool keepInMemory = false, long maxFileBytes = DefaultMaxFileBytes) =>
        ToFolder(folder, alsoStderr, keepInMemory, maxFileBytes, null, null);

    /// <summary>As above, the file opened through <paramref name="open"/> and the disk measured by <paramref name="space"/> (tests stand in for a full disk).</summary>
    internal static Log ToFolder(string folder, bool alsoStderr, bool keepInMemory, long maxFileBytes,
        Func<string, FileMode, Stream>? open, Func<string, (long Free, long Total)?>? space)
    {
        var log = new Log(keepInMemory ? new List<string>() : null) { ToStderr = alsoStderr, MaxFileBytes = maxFileBytes };
        if (open != null) log.OpenFile = open;
        if (space != null) log.DiskSpace = space;
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(Path.GetFullPath(folder), FileName);
            log._path = path;
            if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
            log.Open(FileMode.Create);
            if (!log.RoomLeft()) log.YieldTheDisk();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.StartFallback();
            log.Write($"the log file cannot be written in {Cut(folder)} ({Cut(ex.Message)}); logging to stderr until it can");
        }
        return log;
    }

    /// <summary>Whether lines go to stderr: asked for, or while the file cannot be written.</summary>
    public bool ToStderr
    {
        get => _askedStderr || _fallback;
        set => _askedStderr = value;
    }

    /// <summary>The file the lines go to now; null while there is none (memory only, or the file cannot be written).</summary>
    public string? FilePath => _stream == null ? null : _path;
    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    /// <summary>Free and total bytes of the disk that holds a path, null when unknown; tests give their own.</summary>
    internal Func<string, (long Free, long Total)?> DiskSpace { get; set; } = Space;

    /// <summary>Opens the log file; tests wrap it to fail as a full disk does.</summary>
    internal Func<string, FileMode, Stream> OpenFile { get; set; } =
        (path, mode) => new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);

    private Stream? _stream;

    /// <summary>Lines kept in memory (tests); empty when the log keeps none.</summary>
    public IReadOnlyList<string> Lines => (IReadOnlyList<string>?)_memory ?? Array.Empty<string>();

    public void Write(string line)
    {
        line ??= "";
        lock (_gate)
        {
            _memory?.Add(line);
            if (_path == null && !ToStderr) return;
            // One entry is one line in the file, whatever an exception message carried.
            string flat = line.Contains('\n') || line.Contains('\r') ? line.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ') : line;
            if (_fallback && _path != null && ++_linesSinceTry >= ReopenEveryLines) TryReopen();
            if (_stream != null) ToFile(flat);
            if (ToStderr) Console.Error.WriteLine(flat);
        }
    }

    /// <summary>Writes the line the first time a key is seen, so a lasting fault is reported once.</summary>
    public void WriteOnce(string key, string line)
    {
        bool first;
        lock (_gate) first = _once.Add(key);
        if (first) Write(line);
    }

    public int Count(string line)
    {
        int n = 0;
        lock (_gate)
            if (_memory != null) foreach (var l in _memory) if (l == line) n++;
        return n;
    }

    public bool Contains(string line) => Count(line) > 0;

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void ToFile(string flat)
    {
        var bytes = Encoding.UTF8.GetBytes(flat + "\n");
        try
        {
            if (_bytes > 0 && _bytes + bytes.Length > MaxFileBytes) Rotate();
            _stream!.Write(bytes);
            _bytes += bytes.Length;
            _bytesSinceSpaceCheck += bytes.Length;
            if (_bytesSinceSpaceCheck >= SpaceCheckEveryBytes && !RoomLeft()) YieldTheDisk();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The line itself follows on stderr, which the fallback turns on.
            Close();
            StartFallback();
            Console.Error.WriteLine($"the log file {Cut(_path!)} cannot be written ({Cut(ex.Message)}); logging to stderr until it can");
        }
    }

    private void Rotate()
    {
        Close();
        string path = _path!;
        try
        {
            File.Move(path, path + ".old", overwrite: true);
            Open(FileMode.Create);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old file cannot be moved: starting afresh keeps the bound, which matters more than its lines.
            Open(FileMode.Create);
            Append($"the log reached {MaxFileBytes} bytes and could not be moved to {FileName}.old ({Cut(ex.Message)}); it starts afresh");
        }
    }

    private void TryReopen()
    {
        if (!RoomLeft())
        {
            _linesSinceTry = 0;
            return;
        }
        try
        {
            Open(FileMode.Append);
            Append("the log file can be written again; the lines in between went to stderr");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Close();
            _linesSinceTry = 0;
            return;
        }
        _fallback = false;
        if (!_askedStderr) Console.Error.WriteLine($"the log file {Cut(_path!)} can be written again");
    }

    /// <summary>
    /// Whether the disk keeps room for the saves after the log's next stretch: a quarter of a small disk, a MiB
    /// of a large one. The saves matter more than the log; a disk that says nothing counts as roomy.
    /// </summary>
    private bool RoomLeft()
    {
        _bytesSinceSpaceCheck = 0;
        if (DiskSpace(Path.GetDirectoryName(_path!)!) is not { } space) return true;
        long reserve = Math.Min(1L << 20, space.Total / 4);
        return space.Free >= reserve;
    }

    private void YieldTheDisk()
    {
        Close();
        StartFallback();
        if (_saidNearlyFull) return;
        _saidNearlyFull = true;
        Console.Error.WriteLine($"the disk of the log file {Cut(_path!)} is nearly full; the log goes to stderr until there is room, which the saves need first");
    }

    private static (long Free, long Total)? Space(string folder)
    {
        try
        {
            var drive = new DriveInfo(folder);
            return (drive.AvailableFreeSpace, drive.TotalSize);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    private void Open(FileMode mode)
    {
        var stream = OpenFile(_path!, mode);
        _stream = stream;
        _bytes = mode == FileMode.Append && stream.CanSeek ? stream.Length : 0;
    }

    private void Append(string line)
    {
        if (_stream == null) return;
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        _stream.Write(bytes);
        _bytes += bytes.Length;
    }

    private void StartFallback()
    {
        _fallback = true;
        _linesSinceTry = 0;
    }

    private void Close()
    {
        try { _stream?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        _stream = null;
    }

    /// <summary>A path or value as it goes into a message: a very long one is cut.</summary>
    public static string Cut(string s) => s.Length > 200 ? s[..200] + "..." : s;
}
