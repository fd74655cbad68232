/*
 * Checks that saved integers survive a restart and that a bad file or folder never stops the game.
 * Most tests put a file or folder in some state, open a store on it, and look at four things: the
 * values, the file, the copies set aside and the number of log lines. A second store opened on the
 * same folder plays the next start of the program, so what it reads must have come from disk.
 * Tests that go through Runtime rely on Step to save changed values instead of calling Flush.
 */
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;

namespace Busline.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_come_back_through_a_fresh_instance_with_keys_kept_apart_by_case()
    {
        using var dir = new TempFolder();
        var log = Log.InMemory();
        var store = PreferenceStore.Open(dir.Path, log);
        Assert.Equal(0, store.GetInt("Coin"));
        Assert.False(store.HasKey("Coin"));
        // "Coin" and "coin" must stay two keys, quotes and backslashes need escaping in JSON, and
        // the empty string is a valid key. The two extremes prove the full 32-bit range.
        var values = new Dictionary<string, int>
        {
            ["Coin"] = 1200, ["coin"] = -3, ["OL"] = 0, ["0"] = 1, ["min"] = int.MinValue, ["max"] = int.MaxValue,
            ["with \"quotes\" and \\"] = 7, ["ünïcödé ✓"] = 8, [""] = 9,
        };
        foreach (var (k, v) in values) store.SetInt(k, v);
        store.Flush();

        var again = PreferenceStore.Open(dir.Path, log);
        Assert.Equal(values.Count, again.Count);
        foreach (var (k, v) in values)
        {
            // GetInt gives 0 for a missing key, so for "OL", stored as 0, only HasKey shows that
            // it was really saved.
            Assert.True(again.HasKey(k), k);
            Assert.Equal(v, again.GetInt(k));
        }
        Assert.Empty(log.Lines);
        Assert.Empty(dir.SetAside);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir.Prefs));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }

    [Fact]
    public void A_frame_that_wrote_leaves_the_value_on_disk_before_the_program_ends()
    {
        using var dir = new TempFolder();
        var rt = new Runtime(new RuntimeOptions { DataFolder = dir.Path });
        rt.Scenes.Add("s", _ => { });
        rt.Start();
        rt.Step(0.02f);
        // A frame in which nothing was set must not create the file.
        Assert.False(File.Exists(dir.Prefs));
        rt.Prefs.SetInt("LS", 4);
        rt.Step(0.02f);
        // No Dispose: as if the program died right after the frame.
        Assert.Equal(4, PreferenceStore.Open(dir.Path, Log.InMemory()).GetInt("LS"));
        int writes = rt.Prefs.Writes;
        // Setting the value it already has is no change, so the frame must not write again.
        rt.Prefs.SetInt("LS", 4);
        rt.Step(0.02f);
        Assert.Equal(writes, rt.Prefs.Writes);
    }

    [Fact]
    public void A_write_made_while_the_game_is_suspended_still_reaches_the_disk()
    {
        using var dir = new TempFolder();
        var rt = new Runtime(new RuntimeOptions { DataFolder = dir.Path });
        rt.Scenes.Add("s", _ => { });
        rt.Start();
        rt.Step(0.02f);
        rt.Suspend();
        // Set after Suspend, so the step below must save even though the game is suspended.
        rt.Prefs.SetInt("Cash", 100);
        rt.Step(0.02f);
        Assert.Equal(100, PreferenceStore.Open(dir.Path, Log.InMemory()).GetInt("Cash"));
    }

    /// <summary>
    /// "null" and "42" parse as JSON, so they are refused for their kind and not for their syntax.
    /// The nested case is well formed but five objects deep, so it is the reader's depth limit that
    /// turns it down.
    /// </summary>
    [Theory]
    [InlineData("empty", "", "it is empty")]
    [InlineData("truncated", "{\"Coin\": 100, \"OL\": ", "it is not valid JSON")]
    [InlineData("not JSON", "Coin=100", "it is not valid JSON")]
    [InlineData("an array", "[1, 2, 3]", "it is not a JSON object")]
    [InlineData("a number", "42", "it is not a JSON object")]
    [InlineData("null", "null", "it is not a JSON object")]
    [InlineData("nested too deep", "{\"a\": {\"b\": {\"c\": {\"d\": {\"e\": 1}}}}}", "it is not valid JSON")]
    public void A_damaged_file_is_set_aside_whole_and_the_game_starts_fresh_with_one_log_line(string what, string content, string reason)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.Prefs, content);
        var log = Log.InMemory();
        var store = PreferenceStore.Open(dir.Path, log);
        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(dir.Prefs), what);
        var aside = Assert.Single(dir.SetAside);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(aside, store.SetAsidePath);
        var line = Assert.Single(log.Lines);
        Assert.Contains(reason, line);
        Assert.Contains(aside, line);

        // The store stays usable after the damage: the next flush writes a new file, and opening
        // that one sets nothing more aside.
        store.SetInt("Coin", 5);
        store.Flush();
        Assert.Equal(5, PreferenceStore.Open(dir.Path, log).GetInt("Coin"));
        Assert.Single(dir.SetAside);
    }

    [Fact]
    public void A_huge_file_is_set_aside_by_its_size_without_being_read()
    {
        using var dir = new TempFolder();
        // 100 MiB, which is 104,857,600 bytes.
        const long size = 100L * 1024 * 1024;
        using (var fs = new FileStream(dir.Prefs, FileMode.CreateNew))
        {
            // A valid object at heart: were it read, "Coin" would come through.
            fs.Write(Encoding.UTF8.GetBytes("{\"Coin\": 5, \"pad\": \""));
            // Extends the file without writing its middle. The two closing bytes written at the
            // end then bring it to exactly the size the log line must name.
            fs.SetLength(size - 2);
            fs.Seek(0, SeekOrigin.End);
            fs.Write(Encoding.UTF8.GetBytes("\"}"));
        }
        var log = Log.InMemory();
        var store = PreferenceStore.Open(dir.Path, log);
        Assert.Equal(0, store.GetInt("Coin"));
        var aside = Assert.Single(dir.SetAside);
        Assert.Equal(size, new FileInfo(aside).Length);
        // Only the size check words it so: the parser would have called it invalid JSON.
        Assert.Contains($"it is {size} bytes long", Assert.Single(log.Lines));
    }

    [Fact]
    public void Values_that_are_not_32_bit_integers_are_dropped_the_good_ones_kept_and_a_copy_set_aside()
    {
        using var dir = new TempFolder();
        // Five values are bad: a fraction, a string, an object, a boolean, and 3000000000, which
        // is above the 32-bit maximum of 2147483647. Each costs only its own key, while "Coin" and
        // "neg" stay.
        const string content = "{\"Coin\": 300, \"OL\": 2.5, \"Bus\": \"3\", \"big\": 3000000000, \"neg\": -5, \"obj\": {\"a\": 1}, \"flag\": true}";
        File.WriteAllText(dir.Prefs, content);
        var log = Log.InMemory();
        var store = PreferenceStore.Open(dir.Path, log);
        Assert.Equal(300, store.GetInt("Coin"));
        Assert.Equal(-5, store.GetInt("neg"));
        foreach (var bad in new[] { "OL", "Bus", "big", "obj", "flag" }) Assert.False(store.HasKey(bad), bad);
        Assert.Equal(content, File.ReadAllText(Assert.Single(dir.SetAside)));
        Assert.Contains("5 of its values are not 32-bit integers", Assert.Single(log.Lines));

        // The next flush writes the good values back as a clean file.
        store.FlushIfChanged();
        // No value was set before that flush, so dropping the bad ones must itself count as a
        // change, or the damaged file would be read again here.
        var clean = PreferenceStore.Open(dir.Path, log);
        Assert.Equal(new[] { "Coin", "neg" }, clean.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // Still the one line from the first opening: the rewritten file gives no further
        // complaint.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_a_good_file_is_not_damage()
    {
        using var dir = new TempFolder();
        // Written as raw bytes so that the three bytes of the UTF-8 mark are sure to be in front.
        // System.Text.Json rejects them in raw bytes, so they have to be skipped before parsing.
        File.WriteAllBytes(dir.Prefs, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"Coin\": 7}")]);
        var log = Log.InMemory();
        Assert.Equal(7, PreferenceStore.Open(dir.Path, log).GetInt("Coin"));
        Assert.Empty(log.Lines);
        Assert.Empty(dir.SetAside);
    }

    [Fact]
    public void A_data_folder_that_cannot_exist_keeps_the_game_on_memory_with_one_log_line()
    {
        using var dir = new TempFolder();
        string file = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(file, "not a folder");
        // The data folder would lie below a plain file, so it cannot be created even by root.
        var rt = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(file, "busline") });
        rt.Scenes.Add("s", _ => { });
        rt.Start();
        rt.Prefs.SetInt("Coin", 100);
        rt.Step(0.02f);
        // The second change gives the store another chance to fail; it must keep the value in
        // memory and not log again.
        rt.Prefs.SetInt("Coin", 200);
        rt.Step(0.02f);
        Assert.Equal(200, rt.Prefs.GetInt("Coin"));
        Assert.False(rt.Prefs.IsPersistent);
        Assert.Contains("cannot be written", Assert.Single(rt.Log.Lines));
        rt.Dispose();
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_still_gives_its_values_and_keeps_the_game_on_memory_with_one_log_line()
    {
        FilePermissions.Require();
        using var dir = new TempFolder();
        File.WriteAllText(dir.Prefs, "{\"Coin\": 40}");
        // Read and execute let the file be opened and read, but nothing can be created, renamed or
        // deleted in the folder.
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var log = Log.InMemory();
        var store = PreferenceStore.Open(dir.Path, log);
        Assert.Equal(40, store.GetInt("Coin"));
        store.SetInt("Coin", 140);
        store.Flush();
        Assert.Equal(140, store.GetInt("Coin"));
        Assert.False(store.IsPersistent);
        Assert.Contains("cannot be written", Assert.Single(log.Lines));
        Assert.Equal("{\"Coin\": 40}", File.ReadAllText(dir.Prefs));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void An_unreadable_file_is_set_aside_and_the_game_starts_fresh()
    {
        FilePermissions.Require();
        using var dir = new TempFolder();
        File.WriteAllText(dir.Prefs, "{\"Coin\": 40}");
        // The file cannot be read, but renaming it needs rights on the folder, not on the file, so
        // it can still be set aside.
        File.SetUnixFileMode(dir.Prefs, UnixFileMode.None);
        var log = Log.InMemory();
        var store = PreferenceStore.Open(dir.Path, log);
        Assert.Equal(0, store.Count);
        Assert.Single(dir.SetAside);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void No_folder_means_a_store_in_memory_only()
    {
        var log = Log.InMemory();
        // A blank name counts as no folder. The store then works from memory, has no FilePath, and
        // Flush does nothing harmful; the log says so once.
        var store = PreferenceStore.Open("  ", log);
        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal(1, store.GetInt("a"));
        Assert.Null(store.FilePath);
        Assert.Single(log.Lines);
    }

    /// <summary>Stored numbers the game never writes: (JSON text, floor the reader sets, value read or null for damage, mended).</summary>
    public static TheoryData<string, int?, int?, bool> OutOfRange => new()
    {
        { "7", null, 7, false },
        { "7e2", null, 700, true },
        { "7E+2", null, 700, true },
        { "4.0", null, 4, true },
        { "-0.0", null, 0, true },
        { "2.147483647e9", null, int.MaxValue, true },
        { "-2147483648", null, int.MinValue, false },
        { "4.5", null, null, false },
        { "4.0000000001", null, null, false },
        { "1e-40", null, null, false },
        { "2147483648", null, null, false },
        { "-2147483649", null, null, false },
        { "1e10", null, null, false },
        { "1e400", null, null, false },
        { "-5", 0, 0, true },
        { "-2147483648", 0, 0, true },
        { "-7e2", 0, 0, true },
        { "99", 0, 99, false },
        { "0", 0, 0, false },
    };

    /// <summary>
    /// A number counts if its exact value is a whole 32-bit integer, however it is spelled: 7e2 is
    /// 700, but 4.0000000001 is damage and must not be rounded to 4. It is mended when the spelling
    /// is not a plain integer or the value lies below the floor, so -5 with floor 0 becomes 0,
    /// while 99 stays untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Stored_numbers_are_read_as_the_whole_numbers_they_spell_and_mended_once_without_rewriting_the_file(
        string json, int? floor, int? expected, bool mended)
    {
        using var dir = new TempFolder();
        // "Bus" is a good neighbour that must survive whatever happens to "OL".
        string content = $"{{\"OL\": {json}, \"Bus\": 2}}";
        File.WriteAllText(dir.Prefs, content);
        var log = Log.InMemory();
        var rt = new Runtime(new RuntimeOptions { DataFolder = dir.Path, Log = log });
        // The floor is given before the first read of "OL", and null leaves the key without one.
        if (floor is { } least) rt.Prefs.SetFloor("OL", least);
        rt.Scenes.Add("s", _ => { });
        rt.Start();
        rt.Step(0.02f);
        // A second frame shows that the mending is logged once and not on each step.
        rt.Step(0.02f);
        Assert.Equal(2, rt.Prefs.GetInt("Bus"));
        if (expected is { } v)
        {
            Assert.Equal(v, rt.Prefs.GetInt("OL"));
            Assert.Empty(dir.SetAside);
            Assert.Equal(mended ? 1 : 0, log.Lines.Count(l => l.Contains("\"OL\"", StringComparison.Ordinal)));
            // A read never rewrites the file: the mended value reaches it with the next save the game makes.
            Assert.Equal(content, File.ReadAllText(dir.Prefs));
            // Changing "Bus" from 2 to 3 gives the next step something to save, and the mended
            // "OL" goes to disk with it.
            rt.Prefs.SetInt("Bus", 3);
            rt.Step(0.02f);
            var again = PreferenceStore.Open(dir.Path, Log.InMemory());
            // This store has no floor set, so the value must come from the file as already mended.
            Assert.Equal(v, again.GetInt("OL"));
        }
        else
        {
            // Damage leaves the key missing instead of set to 0, and a copy of the file is kept.
            Assert.False(rt.Prefs.HasKey("OL"));
            Assert.Single(dir.SetAside);
        }
        rt.Dispose();
    }
}
