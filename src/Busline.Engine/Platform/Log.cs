namespace Busline.Engine;

/// <summary>The diagnostic log: plain lines, no level or prefix, to memory, to a file and to stderr as asked.</summary>
public sealed class Log : IDisposable
{
    private readonly List<string>? _memory;
    private readonly HashSet<string> _once = new(StringComparer.Ordinal);
    private StreamWriter? _file;

    private Log(List<string>? memory) => _memory = memory;

    public static Log InMemory() => new(new List<string>());

    /// <summary>A log written to busline.log in the folder; the previous run's file is kept as busline.log.old.</summary>
    public static Log ToFolder(string folder, bool alsoStderr, bool keepInMemory = false)
    {
        var log = new Log(keepInMemory ? new List<string>() : null) { ToStderr = alsoStderr };
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "busline.log");
            if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
            log._file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            log.FilePath = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.ToStderr = true;
            log.Write($"the log file cannot be written in {folder} ({ex.Message}); logging to stderr only");
        }
        return log;
    }

    public bool ToStderr { get; set; }
    public string? FilePath { get; private set; }

    /// <summary>Lines kept in memory (tests); empty when the log keeps none.</summary>
    public IReadOnlyList<string> Lines => (IReadOnlyList<string>?)_memory ?? Array.Empty<string>();

    public void Write(string line)
    {
        line ??= "";
        _memory?.Add(line);
        if (_file == null && !ToStderr) return;
        // One entry is one line in the file, whatever an exception message carried.
        string flat = line.Contains('\n') || line.Contains('\r') ? line.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ') : line;
        if (_file != null)
        {
            try { _file.WriteLine(flat); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { _file = null; }
        }
        if (ToStderr) Console.Error.WriteLine(flat);
    }

    /// <summary>Writes the line the first time a key is seen, so a lasting fault is reported once.</summary>
    public void WriteOnce(string key, string line)
    {
        if (_once.Add(key)) Write(line);
    }

    public int Count(string line)
    {
        int n = 0;
        if (_memory != null) foreach (var l in _memory) if (l == line) n++;
        return n;
    }

    public bool Contains(string line) => Count(line) > 0;

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
