using System.Diagnostics;
using System.Text.Json;

namespace Busline.Engine;

/// <summary>
/// One JSON file of the program's own, read with a size limit and written whole: a temporary file of this process
/// beside the real one, flushed to disk, then renamed over it, so the last good file stays whole until the new one
/// is complete. A write that fails is kept and retried on the next save and every <see cref="RetryInterval"/>
/// while it waits, and <see cref="Problem"/> says why in a few words a player can read. A file that is a symbolic
/// link is written through: its target is replaced and the link stays. A damaged file is set aside, never deleted.
/// </summary>
public sealed class AtomicJsonFile
{
    /// <summary>Files of ours hold a few dozen entries; anything far larger is not ours.</summary>
    public const long DefaultMaxBytes = 1 << 20;
    private const string TemporaryMark = ".tmp-";

    private static int _instances;

    private readonly Log _log;
    private readonly string _suffix;
    private byte[]? _pending;
    private TimeSpan _waited;
    private int _failedTries;
    private string? _loggedProblem;

    /// <param name="path">The file; its folder is made on the first write if it is missing.</param>
    /// <param name="log">Where failures, recoveries and set-aside files are reported, each once.</param>
    /// <param name="description">What the file is, for log lines ("preference file", "settings file").</param>
    public AtomicJsonFile(string path, Log log, string description)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        Description = description;
        // Two writers never share a temporary file, whether they are two processes or two stores in one process.
        int n = Interlocked.Increment(ref _instances);
        _suffix = TemporaryMark + Environment.ProcessId + (n == 1 ? "" : "-" + n);
    }

    public string Path { get; }
    public string Description { get; }
    /// <summary>Why the last write (or the check of the folder) failed, in a few words ("disk full"); null while writes succeed.</summary>
    public string? Problem { get; private set; }
    /// <summary>A write that failed and waits for its retry.</summary>
    public bool HasPendingWrite => _pending != null;
    public int Writes { get; private set; }
    public TimeSpan RetryInterval { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>The temporary file this writer uses next to the file that is really written (a link's target).</summary>
    public string TemporaryPath => TemporaryFor(RealPath());

    /// <summary>Opens the temporary file for writing; tests wrap it to fail as a full disk does.</summary>
    internal Func<string, Stream> OpenTemporary { get; set; } =
        tmp => new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>
    /// Reads the file: absent (no document, no problem), a JSON document, or what is wrong with it. The size is
    /// checked before anything is read and the read stops at the limit; nesting past <paramref name="maxDepth"/>
    /// is not valid. A byte-order mark in front is not damage.
    /// </summary>
    public JsonFileContent Read(long maxBytes = DefaultMaxBytes, int maxDepth = 64)
    {
        string real = RealPath();
        if (!File.Exists(real)) return new JsonFileContent(null, null);
        byte[]? bytes;
        try
        {
            var info = new FileInfo(real);
            if (info.Length > maxBytes) return new JsonFileContent(null, $"it is {info.Length} bytes long");
            bytes = ReadAtMost(real, maxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new JsonFileContent(null, Log.Cut(ex.Message));
        }
        if (bytes == null) return new JsonFileContent(null, $"it is more than {maxBytes} bytes long");
        try
        {
            var content = bytes.AsMemory();
            if (content.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) content = content[3..];
            return new JsonFileContent(JsonDocument.Parse(content, new JsonDocumentOptions { MaxDepth = maxDepth }), null);
        }
        catch (JsonException)
        {
            return new JsonFileContent(null, bytes.Length == 0 ? "it is empty" : "it is not valid JSON");
        }
    }

    /// <summary>
    /// Keeps a damaged file as &lt;name&gt;.damaged-&lt;time&gt; beside it (beside a link's target): moved away, or
    /// copied when the good part of it is still used. Returns where it went, or null with the reason it could not.
    /// </summary>
    public string? SetAside(bool copy, out string? error) => SetAside(copy, "damaged", out error);

    /// <summary>Keeps the file as &lt;name&gt;.&lt;label&gt;-&lt;time&gt; beside it ("reset" when the player starts afresh).</summary>
    public string? SetAside(bool copy, string label, out string? error)
    {
        error = null;
        string real = RealPath();
        if (!File.Exists(real)) return null;
        // The set-aside copy is named for the person who finds it, by the date it was found: real time on purpose.
#pragma warning disable RS0030
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string aside = real + "." + label + "-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = real + "." + label + "-" + stamp + "-" + n;
        try
        {
            if (copy) File.Copy(real, aside);
            else File.Move(real, aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = Log.Cut(ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Writes the content now. On failure the content waits for a retry (a newer save replaces it) and the old
    /// file is left as it was. Returns whether the content reached the disk.
    /// </summary>
    public bool Save(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        _pending = content;
        return TryPending();
    }

    /// <summary>
    /// Counts real time (the host's frame time, so a stepped test needs no clock) and retries a waiting write, or
    /// checks a folder found unwritable, once <see cref="RetryInterval"/> has passed since the last failure.
    /// </summary>
    public void RetryIfDue(TimeSpan elapsed)
    {
        if (Problem == null) return;
        _waited += elapsed;
        if (_waited >= RetryInterval) Retry();
    }

    /// <summary>Retries a waiting write now (at exit, say), or checks a folder found unwritable.</summary>
    public bool Retry() => _pending != null ? TryPending() : Problem == null || Check();


    /// <summary>Whether the file could be written now, without changing it; sets or clears <see cref="Problem"/>.</summary>
    public bool Check()
    {
        string real = RealPath();
        string probe = TemporaryFor(real) + ".probe";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(real)!);
            if (File.Exists(probe)) File.Delete(probe);
            using (OpenTemporary(probe)) { }
            File.Delete(probe);
            Recovered();
            return true;
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            TryDelete(probe);
            Failed(ex);
            return false;
        }
    }

    /// <summary>Removes temporary files that writers which no longer run left behind (a crash mid-write).</summary>
    public void RemoveLeftovers()
    {
        string real = RealPath();
        string? folder = System.IO.Path.GetDirectoryName(real);
        if (folder == null || !Directory.Exists(folder)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, System.IO.Path.GetFileName(real) + TemporaryMark + "*"))
            {
                string rest = f[(real.Length + TemporaryMark.Length)..];
                int end = rest.IndexOfAny(['-', '.']);
                if (int.TryParse(end < 0 ? rest : rest[..end], out int pid) && pid != Environment.ProcessId && !IsRunning(pid))
                    TryDelete(f);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private bool TryPending()
    {
        var content = _pending!;
        string real = RealPath();
        string tmp = TemporaryFor(real);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(real)!);
            // A temporary file of ours left by a write cut short is ours to replace; a folder in its place is not.
            if (File.Exists(tmp)) File.Delete(tmp);
            using (var stream = OpenTemporary(tmp))
            {
                stream.Write(content);
                if (stream is FileStream fs) fs.Flush(flushToDisk: true);
                else stream.Flush();
            }
            KeepMode(real, tmp);
            File.Move(tmp, real, overwrite: true);
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            if (!Directory.Exists(tmp)) TryDelete(tmp);
            Failed(ex, Directory.Exists(tmp) || Directory.Exists(real) ? "a folder is in the way" : null);
            return false;
        }
        _pending = null;
        Writes++;
        Recovered();
        return true;
    }

    private void Failed(Exception ex, string? reason = null)
    {
        _failedTries++;
        _waited = TimeSpan.Zero;
        Problem = reason ?? Reason(ex);
        if (Problem == _loggedProblem) return;
        _loggedProblem = Problem;
        _log.Write($"the {Description} {Log.Cut(Path)} cannot be written ({Problem}: {Log.Cut(ex.Message)}); retrying every {RetryInterval.TotalSeconds:0} s and at each save");
    }

    private void Recovered()
    {
        if (Problem != null) _log.Write($"the {Description} {Log.Cut(Path)} can be written again, after {_failedTries} failed {(_failedTries == 1 ? "try" : "tries")}");
        Problem = null;
        _loggedProblem = null;
        _failedTries = 0;
    }

    /// <summary>A few words for the player: what stops the write.</summary>
    internal static string Reason(Exception ex)
    {
        if (ex is UnauthorizedAccessException) return "no permission to write there";
        if (ex is DirectoryNotFoundException) return "its folder cannot be made";
        if (ex is PathTooLongException) return "its path is too long";
        if (OperatingSystem.IsWindows())
        {
            return (ex.HResult & 0xFFFF) switch
            {
                0x27 or 0x70 => "disk full",
                0x20 or 0x21 => "the file is in use by another program",
                _ => "the disk refused it",
            };
        }
        return ex.HResult switch
        {
            28 => "disk full",
            122 => "disk quota reached",
            30 => "the disk is read-only",
            21 or 39 => "a folder is in the way",
            11 => "the file is in use by another program",
            5 => "a disk error",
            13 or 1 => "no permission to write there",
            17 => "a leftover temporary file is in the way",
            _ => "the disk refused it",
        };
    }

    private static bool IsWriteFailure(Exception ex) => ex is IOException or UnauthorizedAccessException;

    /// <summary>The file that is really written: the final target of a link (also one whose target is missing).</summary>
    private string RealPath()
    {
        try
        {
            var info = new FileInfo(Path);
            if (info.LinkTarget == null) return Path;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            return target == null ? Path : System.IO.Path.GetFullPath(target.FullName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A loop of links or an unreadable one: writing goes to the name itself and fails there if it must.
            return Path;
        }
    }

    private string TemporaryFor(string real) => real + _suffix;

    /// <summary>A replaced file keeps the permissions its owner gave it (a link's target may be private).</summary>
    private static void KeepMode(string real, string tmp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(real)) return;
        try { File.SetUnixFileMode(tmp, File.GetUnixFileMode(real)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static byte[]? ReadAtMost(string path, long limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
