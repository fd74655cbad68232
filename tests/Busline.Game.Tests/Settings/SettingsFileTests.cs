/*
 * Checks the settings store against real files, each test in a temporary data folder of its own. A
 * test either writes the settings or prefs file by hand and then opens the store, or lets one
 * runtime write and a second one read. Runtime() makes such a start: scenes registered, then the
 * store opened on the same folder and attached. Two starts are handed only the folder and the log
 * in common, so the second shows what came through the files.
 */
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Game.Tests.EndToEnd;
using Busline.Vehicle;

namespace Busline.Game.Tests.Settings;

/// <summary>settings.json: what is set comes back, damage is set aside and never lost, the old "SteerSens" moves once.</summary>
public class SettingsFileTests
{
    private static string SettingsPath(TempDataFolder d) => Path.Combine(d.Path, SettingsStore.FileName);

    /// <summary>
    /// The caller disposes the runtime. The store is not returned, because SettingsStore.Of finds
    /// it from the runtime once Attach has run.
    /// </summary>
    private static Runtime Runtime(TempDataFolder d, Log log)
    {
        var runtime = new Runtime(new RuntimeOptions { DataFolder = d.Path, Log = log });
        GameScenes.Register(runtime);
        SettingsStore.Open(d.Path, log).Attach(runtime);
        return runtime;
    }

    [Fact]
    public void Every_setting_and_a_rebinding_survive_a_restart()
    {
        using var d = new TempDataFolder();
        var log = Log.InMemory();
        var chosen = new GameSettings
        {
            SteeringSensitivity = 8, MasterVolume = 70, MusicVolume = 20, EffectsVolume = 90, WindowWidth = 1600, WindowHeight = 900,
            WindowX = 40, WindowY = 30, Fullscreen = true, Multisampling = "off", Quality = "low", RenderScale = "half", DeadZone = 20,
        };
        using (var first = Runtime(d, log))
        {
            var store = SettingsStore.Of(first);
            store.Set(chosen);
            // Null means the binding was accepted; a refusal would give a reason. The key changes
            // only in the runtime's bindings here, so StoreBindings must hand them to the store
            // before Flush.
            Assert.Null(first.Bindings.BindKey(DriverActions.OpenDoors, Key.J));
            store.StoreBindings(first.Bindings);
            store.Flush();
            // The volume heard is the channel's share times the master's: 20% of 70% is 0.14,
            // compared to three decimals.
            Assert.Equal(0.2f * 0.7f, first.Audio.MusicVolume, 3);
        }

        using var second = Runtime(d, log);
        var back = SettingsStore.Of(second).Current;
        // Both binding maps are copied from what was read, so this equality covers only the other
        // settings. The rebinding is checked below through the runtime's bindings.
        Assert.Equal(chosen with { Keys = back.Keys, GamepadButtons = back.GamepadButtons }, back);
        Assert.Equal([Key.J], second.Bindings.KeysOf(DriverActions.OpenDoors));
        Assert.Equal(0.9f * 0.7f, second.Audio.EffectsVolume, 3);
        Assert.False(File.Exists(d.Prefs) && File.ReadAllText(d.Prefs).Contains("Sens", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two are not JSON at all. The others parse but have the wrong shape: a list at the
    /// root, a word for a number, a number for an action's keys.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"masterVolume\": \"loud\"}")]
    [InlineData("{\"keys\": {\"pause\": 3}}")]
    public void A_damaged_file_is_set_aside_whole_and_the_defaults_are_used(string content)
    {
        using var d = new TempDataFolder();
        File.WriteAllText(SettingsPath(d), content);
        var log = Log.InMemory();
        var store = SettingsStore.Open(d.Path, log);
        Assert.Equal(new GameSettings() with { Keys = store.Current.Keys, GamepadButtons = store.Current.GamepadButtons }, store.Current);
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.Contains(log.Lines, l => l.Contains("settings file", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        // Saving after the damage writes a fresh settings file, and must leave the copy set aside
        // untouched.
        store.Update(s => s with { MasterVolume = 50 });
        store.Flush();
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.Equal(50, SettingsStore.Open(d.Path, log).Current.MasterVolume);
    }

    [Fact]
    public void Values_out_of_range_are_read_as_the_nearest_sensible_one_without_calling_the_file_damaged()
    {
        using var d = new TempDataFolder();
        File.WriteAllText(SettingsPath(d), """{"masterVolume": 500, "steeringSensitivity": -3, "quality": "ultra", "windowWidth": 5, "deadZone": 99, "unknown": true}""");
        var store = SettingsStore.Open(d.Path, Log.InMemory());
        Assert.Null(store.SetAsidePath);
        var s = store.Current;
        // 500 comes back as 100, -3 as 1, 5 as 320 and 99 as 50, while the unknown quality "ultra"
        // becomes "high".
        Assert.Equal((100, 1, "high", 320, 50), (s.MasterVolume, s.SteeringSensitivity, s.Quality, s.WindowWidth, s.DeadZone));
    }

    /// <summary>
    /// With no settings file the old 8 moves over; a sensitivity already in the settings file (3)
    /// wins over the old 8; a settings file without one takes the old 2.
    /// </summary>
    [Theory]
    [InlineData(null, 8, 8)]
    [InlineData("""{"steeringSensitivity": 3}""", 8, 3)]
    [InlineData("""{"masterVolume": 40}""", 2, 2)]
    public void The_old_steering_key_moves_out_of_prefs_once_keeping_its_value_and_every_other_key(string? settings, int old, int expected)
    {
        using var d = new TempDataFolder();
        // With two dollar signs only doubled braces insert a value, so the single braces stay part
        // of the JSON.
        File.WriteAllText(d.Prefs, $$"""{"Coin": 300, "OL": 2, "SteerSens": {{old}}, "0": 1}""");
        if (settings != null) File.WriteAllText(SettingsPath(d), settings);
        var log = Log.InMemory();
        // The block disposes the runtime before the files are read below.
        using (var runtime = Runtime(d, log))
        {
            Assert.Equal(expected, SteerSens.Read(runtime));
            Assert.False(runtime.Prefs.HasKey(PrefKeys.SteerSens));
            Assert.Equal((300, 2, 1), (runtime.Prefs.GetInt(PrefKeys.Coin), runtime.Prefs.GetInt(PrefKeys.OL), runtime.Prefs.GetInt("0")));
        }
        Assert.Contains($"\"steeringSensitivity\": {expected}", File.ReadAllText(SettingsPath(d)));
        Assert.DoesNotContain("SteerSens", File.ReadAllText(d.Prefs));
        Assert.Contains("\"Coin\": 300", File.ReadAllText(d.Prefs));

        // The next start finds nothing to move and changes nothing.
        int lines = log.Lines.Count(l => l.Contains("steering sensitivity", StringComparison.Ordinal));
        using (var again = Runtime(d, log)) Assert.Equal(expected, SteerSens.Read(again));
        Assert.Equal(lines, log.Lines.Count(l => l.Contains("steering sensitivity", StringComparison.Ordinal)));
    }
}
