using System.Text.Json;
using System.Text.Json.Serialization;
using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// settings.json: the program's settings (<see cref="GameSettings"/>), written through the engine's atomic
/// writer at the end of a frame that changed them. A damaged file is set aside, said once in the log, and the
/// defaults are used; a folder that cannot be written keeps the settings for this run and says why in
/// <see cref="SaveProblem"/>. Attached to a runtime, it keeps the sound volumes and the bindings in step.
/// </summary>
public sealed class SettingsStore : IRuntimeService
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.Strict,
        MaxDepth = 8,
    };

    private readonly AtomicJsonFile? _file;
    private readonly Log _log;
    private Runtime? _runtime;
    private bool _dirty;
    // The file had a steering sensitivity of its own (so an old one in the preference store is stale).
    private bool _ownSteering;
    // A damaged file that could not be set aside is never written over.
    private bool _noWrite;

    private SettingsStore(AtomicJsonFile? file, Log log)
    {
        _file = file;
        _log = log;
    }

    /// <summary>What the player chose; the command line may override some of it for one run, never here.</summary>
    public GameSettings Current { get; private set; } = new();
    public string? FilePath => _file?.Path;
    /// <summary>Where a damaged file was moved, if one was found at start.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>Why the settings are not being saved, in a few words; null while saves succeed or in memory.</summary>
    public string? SaveProblem => _file?.Problem;
    public int Writes => _file?.Writes ?? 0;

    public static SettingsStore InMemory(Log log) => new(null, log);

    public static SettingsStore Open(string folder, Log log)
    {
        var store = new SettingsStore(new AtomicJsonFile(Path.Combine(folder, FileName), log, "settings file"), log);
        store.Load();
        return store;
    }

    /// <summary>The store attached to the runtime; a runtime without one (a test) gets one in memory.</summary>
    public static SettingsStore Of(Runtime runtime)
    {
        if (runtime.GetService<SettingsStore>() is { } store) return store;
        store = InMemory(runtime.Log);
        store.Attach(runtime);
        return store;
    }

    /// <summary>Becomes the runtime's settings: the volumes and the stored bindings apply now and on every change.</summary>
    public void Attach(Runtime runtime)
    {
        if (runtime.GetService<SettingsStore>() == null) runtime.AddService(this);
        _runtime = runtime;
        MoveSteeringFrom(runtime.Prefs);
        foreach (var skipped in runtime.Bindings.Apply(Current.Keys, Current.GamepadButtons))
            _log.Write($"settings: a stored binding is not used ({skipped})");
        ApplyVolumes();
    }

    public void Set(GameSettings settings)
    {
        Current = settings.Normalized();
        _dirty = true;
        ApplyVolumes();
    }

    public void Update(Func<GameSettings, GameSettings> change) => Set(change(Current));

    /// <summary>Stores the runtime's bindings as they are now (after a rebinding on the settings screen).</summary>
    public void StoreBindings(InputBindings bindings)
    {
        var (keys, buttons) = bindings.Changes();
        Set(Current with { Keys = keys, GamepadButtons = buttons });
    }

    /// <summary>
    /// Moves the steering sensitivity an older version kept in the preference store ("SteerSens") here, once:
    /// the value is kept (unless this file already has one of its own), written here first, and only then taken
    /// out of the store, so a failed write loses nothing. No other key of the store is touched.
    /// </summary>
    public void MoveSteeringFrom(PreferenceStore prefs)
    {
        if (!prefs.HasKey(PrefKeys.SteerSens)) return;
        int old = prefs.GetInt(PrefKeys.SteerSens);
        bool own = _ownSteering;
        if (!own) Set(Current with { SteeringSensitivity = old });
        Flush();
        // Until the value is safe in this file, the old key stays where it is.
        if (_file != null && (_noWrite || SaveProblem != null || _file.HasPendingWrite)) return;
        prefs.RemoveKey(PrefKeys.SteerSens);
        _log.Write(own
            ? $"the old \"SteerSens\" ({old}) in the preference file is dropped: the settings file has its own steering sensitivity"
            : $"the steering sensitivity ({Current.SteeringSensitivity}) moved from the preference file to the settings file");
    }

    public void Tick(Runtime runtime, float realDelta)
    {
        if (_dirty) Flush();
        else _file?.RetryIfDue(TimeSpan.FromSeconds(float.IsFinite(realDelta) && realDelta > 0 ? realDelta : 0));
    }

    /// <summary>Writes the settings now, if they changed and have a file.</summary>
    public void Flush()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_file == null || _noWrite) return;
        _file.Save(JsonSerializer.SerializeToUtf8Bytes(Current, Json).Concat("\n"u8.ToArray()).ToArray());
    }

    private void ApplyVolumes()
    {
        if (_runtime == null) return;
        var audio = _runtime.Audio;
        // The ads silence the master volume while they cover the screen; they restore what was there.
        audio.MusicVolume = Current.MusicVolume / 100f * (Current.MasterVolume / 100f);
        audio.EffectsVolume = Current.EffectsVolume / 100f * (Current.MasterVolume / 100f);
    }

    private void Load()
    {
        var file = _file!;
        file.RemoveLeftovers();
        var content = file.Read(maxDepth: 8);
        if (content.Missing) return;
        string? problem = content.Problem;
        if (content.Document is { } doc)
        {
            using (doc)
            {
                try
                {
                    if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "it is not a JSON object";
                    else
                    {
                        Current = (doc.RootElement.Deserialize<GameSettings>(Json) ?? new GameSettings()).Normalized();
                        _ownSteering = doc.RootElement.TryGetProperty("steeringSensitivity", out _);
                        return;
                    }
                }
                catch (JsonException ex)
                {
                    problem = "a value has the wrong type" + (ex.Path is { Length: > 1 } at ? $" at {at}" : "");
                }
            }
        }
        var aside = file.SetAside(copy: false, out string? error);
        SetAsidePath = aside;
        _log.Write(aside != null
            ? $"the settings file {file.Path} was damaged ({problem}); it is kept as {aside} and the defaults are used"
            : $"the settings file {file.Path} was damaged ({problem}) and could not be set aside ({error}); the defaults are used and it is not written over");
        // A damaged file that cannot be moved stays as it is: this run's settings live in memory.
        if (aside == null) _noWrite = true;
    }
}
