/*
 * Plays real sessions of the game while its storage or sound is broken, then checks what the
 * player keeps, what the log says and which bytes are on disk. The fault is either laid in the
 * data folder before WholeGame opens on it, or made mid-session by putting a folder where the
 * store writes its temporary file. Button presses, keys and frames then drive the session. xUnit
 * builds a new instance for each case, so no two cases share a TempDataFolder.
 */
using System.Text;
using System.Text.Json;
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Game.Tests.EndToEnd;

namespace Busline.Game.Tests.Reliability;

/// <summary>
/// The whole game on a save file or a data folder that is not as it should be: the game starts, a level is
/// played and won, the bad file is kept aside, and the log says so once however much the game saves afterwards.
/// The store's own handling of each case is tested with the store; this is the game on top of it.
/// </summary>
[Collection(ScriptStatics.Name)]
public sealed class BadSaveFolderTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    /// <summary>
    /// Each name must match a case in Damage; a name without one falls to its default and gets the
    /// "not integers" file.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new() { "empty", "truncated", "not JSON", "binary", "100 MB", "not integers" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_file_is_kept_aside_and_the_game_plays_on_a_fresh_one(string kind)
    {
        Damage(kind);
        // Null marks the 100 MB case, which is compared by length only, so the test never loads
        // that file into memory.
        byte[]? before = kind == "100 MB" ? null : File.ReadAllBytes(_data.Prefs);
        using (var game = WholeGame.Open(_data.Path))
        {
            game.PlayFromTheMenu(0);
            new LevelPlayer(game).PlayToWin();
            Assert.Equal(1, game.Prefs.GetInt(PrefKeys.OL));
            // The win pays 100. The "not integers" file is readable JSON with a usable Coin of 40,
            // so it ends at 140; the other kinds start from 0, even where the text mentions 500.
            Assert.Equal(kind == "not integers" ? 140 : 100, game.Prefs.GetInt(PrefKeys.Coin));
            Assert.Single(game.Runtime.Log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
        }

        var aside = Assert.Single(Directory.GetFiles(_data.Path, PreferenceStore.FileName + ".damaged-*"));
        // Equal bytes show the damaged file was set aside unaltered, so its contents can still be
        // recovered by hand.
        if (before != null) Assert.Equal(before, File.ReadAllBytes(aside));
        else Assert.Equal(100L << 20, new FileInfo(aside).Length);
        var saved = JsonDocument.Parse(File.ReadAllBytes(_data.Prefs)).RootElement;
        Assert.Equal(1, saved.GetProperty(PrefKeys.OL).GetInt32());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_keeps_a_whole_session_in_memory_with_one_log_line()
    {
        // A directory cannot be created beneath a regular file, so this path fails whatever rights
        // the test runs with.
        string blocker = Path.Combine(_data.Path, "a-file");
        File.WriteAllText(blocker, "a file where the data folder should be");
        using var game = WholeGame.Open(Path.Combine(blocker, "busline"));
        game.PlayFromTheMenu(0);
        new LevelPlayer(game).PlayToWin();
        game.Press(game.Bound(nameof(GameManager.Next)));
        game.WaitForScene(SceneIds.LevelSelectionName);
        // Index 1 is the second level, shown only because the win just played is remembered in
        // memory.
        Assert.True(game.IsShown(nameof(LevelLoad.LevelSelction), 1), "the win was lost with the unwritable folder");
        Assert.Equal(100, game.Prefs.GetInt(PrefKeys.Coin));
        Assert.False(game.Prefs.IsPersistent);
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_file_that_stops_being_writable_mid_session_costs_one_log_line_and_no_progress()
    {
        using (var game = WholeGame.Open(_data.Path))
        {
            game.WaitForScene(SceneIds.MainMenuName, 3f);
            game.Press(game.Bound(nameof(Load.musicdno)));
            // This frame lets the music choice, stored as 1, reach the disk before writes start
            // failing; the last assertion depends on it.
            game.Frame();
            // The store writes through a temporary file beside the real one; a folder in its place fails every write.
            Directory.CreateDirectory(game.Prefs.File!.TemporaryPath);
            game.Press(game.Bound(nameof(Load.musicyes)));
            game.Press(game.Bound(nameof(Load.Btn)));
            game.WaitForScene(SceneIds.BusSelectionName);
            game.Press(game.Bound(nameof(CarSelection.SelectMethod)));
            game.WaitForScene(SceneIds.LevelSelectionName);
            game.Press(game.Bound(nameof(LevelLoad.LevelSelction), 0));
            game.WaitForScene(SceneIds.GameplayName);
            new LevelPlayer(game).PlayToWin();
            Assert.Equal(100, game.Prefs.GetInt(PrefKeys.Coin));
            Assert.Equal(2, game.Prefs.GetInt(PrefKeys.Music));
            Assert.Single(game.Runtime.Log.Lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
        }
        // What was saved before the failure is still there, whole.
        var saved = JsonDocument.Parse(File.ReadAllBytes(_data.Prefs)).RootElement;
        // Memory holds 2 by now, so 1 on disk is the last value saved before the folder blocked
        // the writes.
        Assert.Equal(1, saved.GetProperty(PrefKeys.Music).GetInt32());
    }

    [Fact]
    public void While_saves_fail_the_settings_panel_says_why_and_the_reason_goes_once_a_save_lands()
    {
        using var game = WholeGame.Open(_data.Path);
        game.WaitForScene(SceneIds.MainMenuName, 3f);
        byte[] before = File.ReadAllBytes(_data.Prefs);
        string blocker = game.Prefs.File!.TemporaryPath;
        Directory.CreateDirectory(blocker);
        game.Press(game.Bound(nameof(Load.musicdno)));
        game.Key(Engine.Key.O);
        var problem = game.Runtime.FindByName("SettingsPanel")!.FindChild("SaveProblem")!.GetComponent<Label>()!;
        game.Frame();
        Assert.Equal("Not saved: a folder is in the way. Retrying.", problem.Text);
        Assert.Equal(before, File.ReadAllBytes(_data.Prefs));

        // Leaving now would lose the change, and the exit panel says so instead of calling it saved.
        game.Key(Engine.Key.X);
        game.Key(Engine.Key.Q);
        var note = game.Runtime.FindByName("ExitPanel")!.FindChild("Note")!.GetComponent<Label>()!;
        game.Frame();
        Assert.Equal("Not saved (a folder is in the way): leaving now loses this run's progress.", note.Text);

        // Nothing more is asked of the game: the retry a few seconds on finds the way clear.
        Directory.Delete(blocker);
        // No setting changes in these four seconds, so only the store's own retry can write the
        // pending value.
        game.Seconds(4f);
        Assert.Equal("Your coins and buses are saved.", note.Text);
        game.Key(Engine.Key.X);
        game.Key(Engine.Key.O);
        game.Frame();
        Assert.Equal("", problem.Text);
        Assert.Null(game.Prefs.SaveProblem);
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllBytes(_data.Prefs)).RootElement.GetProperty(PrefKeys.Music).GetInt32());
    }

    [Fact]
    public void Without_a_sound_device_the_game_plays_silently_through_a_level()
    {
        var silent = new SilentAudioBackend();
        using var game = WholeGame.Open(_data.Path, audio: silent);
        Assert.False(game.Runtime.Audio.Backend.IsAvailable);
        game.PlayFromTheMenu(0);
        new LevelPlayer(game).PlayToWin();
        // The game still asks for its sounds with no device available; the backend just records
        // their names.
        Assert.Contains("engine", silent.Started);
        Assert.Equal(100, game.Prefs.GetInt(PrefKeys.Coin));
    }

    private void Damage(string kind)
    {
        switch (kind)
        {
            case "empty": File.WriteAllBytes(_data.Prefs, []); break;
            // The text stops inside a property name, so it fails to parse although Coin and OL
            // before it are complete.
            case "truncated": File.WriteAllText(_data.Prefs, "{\n  \"Coin\": 500,\n  \"OL\": 4,\n  \"Bu"); break;
            case "not JSON": File.WriteAllText(_data.Prefs, "Coin=500\nOL=4\n"); break;
            // The formula gives the same bytes on every run, starting 0, 138, 25, and the largest
            // product still fits an int.
            case "binary": File.WriteAllBytes(_data.Prefs, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray()); break;
            case "100 MB":
                // SetLength sets the size to 104,857,600 bytes without the test building a buffer
                // that large.
                using (var fs = new FileStream(_data.Prefs, FileMode.Create)) fs.SetLength(100L << 20);
                break;
            default:
                // Only Coin fits an int: OL is a string, Bus a fraction, and LS exceeds
                // 2,147,483,647. Encoding.UTF8 also puts a byte order mark first, which the store
                // must get past to keep the 40.
                File.WriteAllText(_data.Prefs, "{\"Coin\": 40, \"OL\": \"four\", \"Bus\": 1.5, \"LS\": 99999999999}", Encoding.UTF8);
                break;
        }
    }

    public void Dispose() => _data.Dispose();
}
