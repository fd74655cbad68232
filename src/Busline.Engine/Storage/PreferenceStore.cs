using System.Text.Json;

namespace Busline.Engine;

/// <summary>
/// Integers under case-sensitive text keys, kept in prefs.json as one flat JSON object. Every frame that wrote
/// ends with an atomic write (temporary file, flush to disk, rename), so a crash loses nothing of a finished
/// frame. A damaged file is set aside, never deleted; an unwritable folder keeps the game going on memory.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    /// <summary>A real store holds a few dozen keys; anything far larger is not ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;
    private bool _writable;

    private PreferenceStore(string? folder, Log log)
    {
        Folder = folder;
        _log = log;
    }

    /// <summary>The folder of the file; null for a store that lives in memory only.</summary>
    public string? Folder { get; }
    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);
    public bool IsPersistent => _writable;
    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;
    /// <summary>Where a damaged file was moved, if one was found at start.</summary>
    public string? SetAsidePath { get; private set; }
    public int Writes { get; private set; }

    public static PreferenceStore InMemory(Log log) => new(null, log);

    public static PreferenceStore Open(string folder, Log log)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            log.Write("no data folder was given; progress is kept in memory only for this run");
            return InMemory(log);
        }
        var store = new PreferenceStore(Path.GetFullPath(folder), log);
        store.Load();
        return store;
    }

    public int GetInt(string key) => _values.TryGetValue(key, out int v) ? v : 0;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out int old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    internal void FlushIfChanged()
    {
        if (_dirty) Flush();
    }

    /// <summary>Writes the store to disk now, if it changed and has a file.</summary>
    public void Flush()
    {
        if (!_dirty) return;
        _dirty = false;
        if (!_writable || FilePath == null) return;
        string tmp = FilePath + ".tmp";
        try
        {
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            Writes++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writable = false;
            _log.Write($"the preference file {FilePath} cannot be written ({ex.Message}); progress is kept in memory only for this run");
        }
    }

    private byte[] Serialize()
    {
        var keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var k in keys) w.WriteNumber(k, _values[k]);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(Folder!);
            _writable = ProbeWritable(Folder!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _writable = false;
        }
        if (!_writable)
            _log.Write($"the data folder {Folder} cannot be written; progress is kept in memory only for this run");

        string path = FilePath!;
        if (!File.Exists(path)) return;
        string? problem = null;
        bool keepGoodEntries = false;
        try
        {
            // The size is checked before anything is read, and the read itself stops at the limit: a file that
            // grows meanwhile, or reports no size at all, is not taken into memory either.
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) problem = $"it is {info.Length} bytes long";
            else
            {
                var bytes = ReadAtMost(path, MaxFileBytes);
                problem = bytes == null ? $"it is more than {MaxFileBytes} bytes long" : Parse(bytes, out keepGoodEntries);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }
        if (problem == null) return;
        if (!keepGoodEntries) _values.Clear();
        SetAside(path, problem, keepGoodEntries);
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

    /// <summary>Reads the file into the store; returns what is wrong with it, or null.</summary>
    private string? Parse(byte[] bytes, out bool keptGoodEntries)
    {
        keptGoodEntries = false;
        JsonDocument doc;
        try
        {
            // An editor may have put a byte-order mark in front; the content is still ours.
            var content = bytes.AsMemory();
            if (content.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) content = content[3..];
            doc = JsonDocument.Parse(content, new JsonDocumentOptions { AllowTrailingCommas = false, MaxDepth = 4 });
        }
        catch (JsonException)
        {
            return bytes.Length == 0 ? "it is empty" : "it is not valid JSON";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
            int bad = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) _values[p.Name] = v;
                else bad++;
            }
            if (bad == 0) return null;
            keptGoodEntries = true;
            return $"{bad} of its values are not 32-bit integers";
        }
    }

    private void SetAside(string path, string problem, bool copy)
    {
        // The set-aside copy is named for the person who finds it, by the date it was found: real time on purpose.
#pragma warning disable RS0030
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
#pragma warning restore RS0030
        string aside = path + ".damaged-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n;
        try
        {
            if (copy) File.Copy(path, aside);
            else File.Move(path, aside);
            SetAsidePath = aside;
            _log.Write(copy
                ? $"the preference file {path} was damaged ({problem}); a copy is kept as {aside} and its good values are used"
                : $"the preference file {path} was damaged ({problem}); it is kept as {aside} and the game starts with fresh progress");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writable = false;
            _log.Write($"the preference file {path} was damaged ({problem}) and could not be set aside ({ex.Message}); it is left as it is and progress is kept in memory only");
        }
        _dirty = copy;
    }

    private static bool ProbeWritable(string folder)
    {
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
