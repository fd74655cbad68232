using System.Text.Json;

namespace Busline.Engine;

/// <summary>
/// Integers under case-sensitive text keys, kept in prefs.json as one flat JSON object. Every frame that wrote
/// ends with an atomic write through <see cref="AtomicJsonFile"/>, so a crash loses nothing of a finished frame
/// and a failed write is retried until it succeeds, the last good file left whole meanwhile. A damaged file is
/// set aside, never deleted; a folder that cannot be written keeps the game going on memory and says why in
/// <see cref="SaveProblem"/>.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    /// <summary>A real store holds a few dozen keys; anything far larger is not ours.</summary>
    public const long MaxFileBytes = AtomicJsonFile.DefaultMaxBytes;
    private const string HeldBackReason = "the damaged save file cannot be moved aside";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly AtomicJsonFile? _file;
    private bool _dirty;
    // A damaged file that could not be set aside is not written over: it waits until it can be moved.
    private (string Problem, bool Copy)? _heldBack;
    private TimeSpan _heldFor;

    private PreferenceStore(string? folder, Log log)
    {
        Folder = folder;
        _log = log;
        if (folder != null) _file = new AtomicJsonFile(Path.Combine(folder, FileName), log, "preference file");
    }

    /// <summary>The folder of the file; null for a store that lives in memory only.</summary>
    public string? Folder { get; }
    public string? FilePath => _file?.Path;
    /// <summary>Whether writes reach the disk now: there is a file and no save is failing.</summary>
    public bool IsPersistent => _file != null && SaveProblem == null;
    /// <summary>
    /// Why progress is not being saved, in a few words for the player ("disk full"); null while saves succeed
    /// (and for a store in memory, which never tries).
    /// </summary>
    public string? SaveProblem => _heldBack != null ? HeldBackReason : _file?.Problem;
    /// <summary>The writer of the file; null for a store in memory.</summary>
    public AtomicJsonFile? File => _file;
    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;
    /// <summary>Where a damaged file was moved, if one was found at start.</summary>
    public string? SetAsidePath { get; private set; }
    public int Writes => _file?.Writes ?? 0;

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

    /// <summary>
    /// A stored value below <paramref name="least"/>, which no writer of the game leaves, reads as
    /// <paramref name="least"/> from now on. Said once in the log; the file keeps the old value until the next save.
    /// </summary>
    public void SetFloor(string key, int least)
    {
        if (!_values.TryGetValue(key, out int v) || v >= least) return;
        _values[key] = least;
        _log.WriteOnce("mend:" + key, $"the saved \"{key}\" is {v}, below the least the game writes; it is read as {least}");
    }

    /// <summary>
    /// Takes a key of the program's own out of the store (a setting that moved to its own file). The game's
    /// scripts never delete a key; this is only for keys they never write.
    /// </summary>
    public bool RemoveKey(string key)
    {
        if (!_values.Remove(key)) return false;
        _dirty = true;
        return true;
    }

    /// <summary>
    /// Starts afresh on the player's request: the file is kept beside itself as prefs.json.reset-&lt;time&gt;
    /// and the store is empty. Returns where the old file went (null when there was none, or the reason it stays).
    /// </summary>
    public string? ResetAside(out string? error)
    {
        error = null;
        string? aside = _file?.SetAside(copy: false, "reset", out error);
        if (_file != null && error != null) return null;
        _values.Clear();
        _dirty = false;
        _log.Write(aside == null ? "progress reset (there was no saved file)" : $"progress reset: the old save is kept as {aside}");
        return aside;
    }

    /// <summary>The end of a frame: writes what changed, or retries a failed write when due.</summary>
    internal void FlushIfChanged(float realDelta = 0f)
    {
        var elapsed = TimeSpan.FromSeconds(float.IsFinite(realDelta) && realDelta > 0 ? realDelta : 0);
        if (_heldBack != null) TrySetAsideAgain(elapsed);
        if (_dirty) Flush();
        else _file?.RetryIfDue(elapsed);
    }

    /// <summary>Writes the store to disk now, if it changed (or a failed write waits) and it has a file.</summary>
    public void Flush()
    {
        if (_file == null || _heldBack != null) return;
        if (!_dirty)
        {
            if (_file.HasPendingWrite) _file.Retry();
            return;
        }
        _dirty = false;
        _file.Save(Serialize());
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
        var file = _file!;
        file.RemoveLeftovers();
        file.Check();

        // A flat object of numbers: anything nested deeper is not ours.
        var content = file.Read(MaxFileBytes, maxDepth: 4);
        if (content.Missing) return;
        string? problem = content.Problem;
        bool keepGoodEntries = false;
        if (content.Document is { } doc)
            using (doc) problem = Parse(doc, out keepGoodEntries);
        if (problem == null) return;
        if (!keepGoodEntries) _values.Clear();
        SetAside(problem, keepGoodEntries);
    }

    /// <summary>Reads the document into the store; returns what is wrong with it, or null.</summary>
    private string? Parse(JsonDocument doc, out bool keptGoodEntries)
    {
        keptGoodEntries = false;
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
        int bad = 0;
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) _values[p.Name] = v;
            else if (p.Value.ValueKind == JsonValueKind.Number && WholeNumber(p.Value.GetRawText()) is { } whole)
            {
                // 7e2 and 4.0 are whole numbers in another spelling, not damage.
                _values[p.Name] = whole;
                _log.WriteOnce("mend:" + p.Name, $"the saved \"{p.Name}\" is written {Cut(p.Value.GetRawText())}; it is read as {whole}");
            }
            else bad++;
        }
        if (bad == 0) return null;
        keptGoodEntries = true;
        return $"{bad} of its values are not 32-bit integers";
    }

    /// <summary>A JSON number that is a whole number within 32 bits however it is written; null otherwise.</summary>
    internal static int? WholeNumber(string raw)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        const System.Globalization.NumberStyles style = System.Globalization.NumberStyles.Float;
        // The decimal reading is exact to 28 digits (4.0000000001 is not whole); the double one catches what
        // decimal rounds to nothing (1e-40 is not 0).
        if (!decimal.TryParse(raw, style, inv, out decimal d) || d != decimal.Truncate(d)) return null;
        if (d < int.MinValue || d > int.MaxValue) return null;
        if (!double.TryParse(raw, style, inv, out double x) || x != Math.Floor(x)) return null;
        return (int)d;
    }

    private static string Cut(string s) => s.Length > 40 ? s[..40] + "..." : s;

    private void SetAside(string problem, bool copy)
    {
        var aside = _file!.SetAside(copy, out string? error);
        if (aside == null)
        {
            _heldBack = (problem, copy);
            _heldFor = TimeSpan.Zero;
            _log.Write($"the preference file {Log.Cut(FilePath!)} was damaged ({problem}) and could not be set aside ({Log.Cut(error ?? "")}); it is left as it is and progress is kept in memory until it can be");
            return;
        }
        _heldBack = null;
        SetAsidePath = aside;
        _log.Write(copy
            ? $"the preference file {Log.Cut(FilePath!)} was damaged ({problem}); a copy is kept as {Log.Cut(aside)} and its good values are used"
            : $"the preference file {Log.Cut(FilePath!)} was damaged ({problem}); it is kept as {Log.Cut(aside)} and the game starts with fresh progress");
        // Only the good values are left of a partly damaged file: the file is written without the rest.
        if (copy) _dirty = true;
    }

    private void TrySetAsideAgain(TimeSpan elapsed)
    {
        _heldFor += elapsed;
        if (_heldFor < _file!.RetryInterval) return;
        _heldFor = TimeSpan.Zero;
        var (problem, copy) = _heldBack!.Value;
        var aside = _file.SetAside(copy, out _);
        if (aside == null) return;
        _heldBack = null;
        SetAsidePath = aside;
        _log.Write($"the damaged preference file {Log.Cut(FilePath!)} ({problem}) is now kept as {Log.Cut(aside)}; progress is saved again");
        _dirty = true;
    }
}
