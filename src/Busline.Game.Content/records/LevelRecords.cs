using System.Runtime.CompilerServices;
using System.Text.Json;
using Busline.Engine;

namespace Busline.Game.Records;

/// <summary>
/// The player's best results, in records.json beside prefs.json: one object keyed by the 0-based level index (as
/// the saved level "LS" counts), each entry holding "stars" (1 to 3) and "secondsLeft". It is a file of the
/// program's own, so prefs.json keeps only the scripts' keys. Written whole through the engine's atomic writer at
/// each new best; a damaged file is set aside and the game goes on with what could be read. A runtime without a
/// data folder, or whose preference store cannot write its folder, keeps its records in memory for its lifetime
/// (starting from the file, when there is one to read): the store has already said why in the log.
/// </summary>
public sealed class LevelRecords
{
    public const string FileName = "records.json";
    public const int MaxStars = 3;

    private static readonly ConditionalWeakTable<Runtime, LevelRecords> s_inMemory = new();

    private readonly SortedDictionary<int, LevelRecord> _best = new();
    private readonly AtomicJsonFile? _file;
    private readonly bool _writes;

    private LevelRecords(AtomicJsonFile? file, bool writes)
    {
        _file = file;
        _writes = writes && file != null;
    }

    public string? FilePath => _file?.Path;

    public IReadOnlyDictionary<int, LevelRecord> All => _best;

    /// <summary>The records of this runtime's player, read afresh from the file (another run, or a reset, may have changed it).</summary>
    public static LevelRecords Open(Runtime runtime)
    {
        var folder = runtime.Prefs.Folder;
        if (folder == null) return s_inMemory.GetValue(runtime, _ => new LevelRecords(null, writes: false));
        var file = new AtomicJsonFile(Path.Combine(folder, FileName), runtime.Log, "records file");
        if (!runtime.Prefs.IsPersistent)
        {
            return s_inMemory.GetValue(runtime, rt =>
            {
                var kept = new LevelRecords(file, writes: false);
                kept.Load(rt.Log);
                return kept;
            });
        }
        var records = new LevelRecords(file, writes: true);
        records.Load(runtime.Log);
        return records;
    }

    public LevelRecord? For(int level) => _best.TryGetValue(level, out var r) ? r : null;

    /// <summary>Keeps a result if it beats the best so far (more stars, or more time left); true when it did.</summary>
    public bool Offer(int level, int stars, float secondsLeft)
    {
        if (level < 0) return false;
        stars = Math.Clamp(stars, 1, MaxStars);
        secondsLeft = float.IsFinite(secondsLeft) ? MathF.Max(0, secondsLeft) : 0;
        var old = For(level);
        var best = new LevelRecord(Math.Max(stars, old?.Stars ?? 0), MathF.Max(secondsLeft, old?.SecondsLeft ?? 0));
        if (old == best) return false;
        _best[level] = best;
        if (_writes) _file!.Save(Serialise());
        return true;
    }

    /// <summary>Stars for showing: "★★☆" for two of three.</summary>
    public static string StarText(int stars) =>
        new string('\u2605', Math.Clamp(stars, 0, MaxStars)) + new string('\u2606', MaxStars - Math.Clamp(stars, 0, MaxStars));

    private byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (level, r) in _best)
            {
                w.WriteStartObject(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
                w.WriteNumber("stars", r.Stars);
                w.WriteNumber("secondsLeft", MathF.Round(r.SecondsLeft, 2));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load(Log log)
    {
        var content = _file!.Read();
        if (content.Missing) return;
        using var doc = content.Document;
        if (doc == null || doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            SetAside(log, content.Problem ?? "it is not an object of levels", copy: false);
            return;
        }
        int skipped = 0;
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (Parse(entry) is { } parsed) _best[parsed.Level] = parsed.Record;
            else skipped++;
        }
        // The good entries are used; the file as found is kept beside, so nothing is lost when the next best is written.
        if (skipped > 0) SetAside(log, $"{skipped} of its entries are not records of a level", copy: true);
    }

    private static (int Level, LevelRecord Record)? Parse(JsonProperty entry)
    {
        if (!int.TryParse(entry.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level))
            return null;
        var v = entry.Value;
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("stars", out var s) || s.ValueKind != JsonValueKind.Number
            || !s.TryGetInt32(out int stars) || stars < 1 || stars > MaxStars)
            return null;
        float left = 0;
        if (v.TryGetProperty("secondsLeft", out var t))
        {
            if (t.ValueKind != JsonValueKind.Number || !t.TryGetSingle(out left) || !float.IsFinite(left) || left < 0) return null;
        }
        return (level, new LevelRecord(stars, left));
    }

    private void SetAside(Log log, string problem, bool copy)
    {
        string? aside = _file!.SetAside(copy, out string? error);
        log.Write(aside != null
            ? $"the records file {_file.Path} is damaged ({problem}); kept as {aside}"
            : $"the records file {_file.Path} is damaged ({problem}) and cannot be set aside ({error})");
    }
}
