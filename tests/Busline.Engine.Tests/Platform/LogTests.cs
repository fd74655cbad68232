/*
 * Checks the log's file handling: one file per run with the previous one kept beside it, a size
 * limit, and the fallback to stderr when the file cannot be used. Most tests open a log on a
 * temporary folder, write to it, and compare the files with what went to stderr. Those that
 * capture stderr swap Console.Error, which the whole process shares, and put it back in a finally
 * block. The failure tests pass in their own way of opening files or of measuring free space, so a
 * full disk can come and go while the log stays open.
 */
using Busline.Engine.Tests.Storage;

namespace Busline.Engine.Tests.Platform;

public class LogTests
{
    [Fact]
    public void Each_run_writes_busline_log_and_keeps_the_previous_run_as_busline_log_old()
    {
        using var dir = new TempFolder();
        string file = Path.Combine(dir.Path, "busline.log"), old = file + ".old";

        // Each using block stands for one run: disposing closes the file before it is read and
        // before the next opening moves it aside.
        using (var first = Log.ToFolder(dir.Path, alsoStderr: false))
        {
            first.Write("OLEVEL0");
            first.Write("retry");
            Assert.Equal(file, first.FilePath);
        }
        Assert.Equal(new[] { "OLEVEL0", "retry" }, File.ReadAllLines(file));
        Assert.False(File.Exists(old));

        using (var second = Log.ToFolder(dir.Path, alsoStderr: false)) second.Write("hurdles");
        Assert.Equal(new[] { "hurdles" }, File.ReadAllLines(file));
        Assert.Equal(new[] { "OLEVEL0", "retry" }, File.ReadAllLines(old));

        // The third opening replaces the old file, so the first run's lines are gone and just one
        // earlier run is kept.
        using (var third = Log.ToFolder(dir.Path, alsoStderr: false)) third.Write("HandleAdLoaded event received");
        Assert.Equal(new[] { "hurdles" }, File.ReadAllLines(old));
    }

    [Fact]
    public void Lines_reach_the_file_as_they_are_written_and_an_entry_never_spans_two_lines()
    {
        using var dir = new TempFolder();
        using var log = Log.ToFolder(dir.Path, alsoStderr: false, keepInMemory: true);
        // Each line break becomes one space in the file, with "\r\n" counted as a single break.
        // The copy in memory keeps the text as it was given.
        log.Write("script error in X: first\nsecond\r\nthird");
        log.Write("next");
        // Read while the log is still open: a crash right now must not lose them.
        using var reader = new StreamReader(new FileStream(log.FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { "script error in X: first second third", "next" }, lines);
        Assert.Equal("script error in X: first\nsecond\r\nthird", log.Lines[0]);
    }

    [Fact]
    public void A_state_folder_that_cannot_be_made_falls_back_to_stderr_and_says_so()
    {
        using var dir = new TempFolder();
        string notAFolder = Path.Combine(dir.Path, "file");
        // A plain file stands where a parent folder is needed, so creating "state" below it fails
        // whatever rights the user has.
        File.WriteAllText(notAFolder, "x");
        var err = new StringWriter();
        var saved = Console.Error;
        Console.SetError(err);
        try
        {
            using var log = Log.ToFolder(Path.Combine(notAFolder, "state"), alsoStderr: false);
            log.Write("retry");
            Assert.Null(log.FilePath);
            // The log was opened with alsoStderr false, so ToStderr is true here only because of
            // the fallback.
            Assert.True(log.ToStderr);
        }
        finally { Console.SetError(saved); }
        var lines = err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Exactly two lines: the notice comes first, then the entry, with nothing lost or
        // repeated.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("the log file cannot be written in ", lines[0]);
        Assert.Equal("retry", lines[1]);
    }

    [Fact]
    public void Stderr_gets_the_plain_lines_only_when_asked()
    {
        using var dir = new TempFolder();
        var err = new StringWriter();
        var saved = Console.Error;
        Console.SetError(err);
        try
        {
            using (var quiet = Log.ToFolder(dir.Path, alsoStderr: false)) quiet.Write("quiet");
            using (var loud = Log.ToFolder(dir.Path, alsoStderr: true)) loud.Write("loud");
        }
        finally { Console.SetError(saved); }
        Assert.Equal("loud" + Environment.NewLine, err.ToString());
    }

    [Fact]
    public void A_line_written_once_by_key_is_written_once_and_counts_are_exact()
    {
        var log = Log.InMemory();
        // The key "net" decides, not the text: the second and third calls find it used and add
        // nothing.
        for (int i = 0; i < 3; i++) log.WriteOnce("net", "no network");
        log.Write("a");
        log.Write("a");
        Assert.Equal(1, log.Count("no network"));
        Assert.Equal(2, log.Count("a"));
        // No line holds "a" followed by a space, so the lookup must not trim what it is asked for.
        Assert.False(log.Contains("a "));
    }

    [Fact]
    public void Past_its_size_the_log_moves_to_busline_log_old_and_the_lines_stay_whole_and_in_order()
    {
        using var dir = new TempFolder();
        string file = Path.Combine(dir.Path, Log.FileName), old = file + ".old";
        // With a one-byte line end each entry takes 28 to 30 bytes, so the 500 lines come to
        // nearly 15,000 bytes against a limit of 1000. The log therefore has to move many times,
        // not just once.
        using (var log = Log.ToFolder(dir.Path, alsoStderr: false, maxFileBytes: 1000))
            for (int i = 0; i < 500; i++) log.Write($"passenger in the drop bay {i}");
        Assert.InRange(new FileInfo(file).Length, 1, 1000);
        Assert.InRange(new FileInfo(old).Length, 1, 1000);
        // The old file goes first, which puts the surviving lines in the order they were written.
        // Earlier lines were dropped with the older files.
        var kept = File.ReadAllLines(old).Concat(File.ReadAllLines(file)).ToArray();
        Assert.Equal("passenger in the drop bay 499", kept[^1]);
        // Each number must be one more than the number before it. A line lost, repeated or cut in
        // two at the move between the files would break the chain.
        for (int i = 1; i < kept.Length; i++)
            Assert.Equal(int.Parse(kept[i - 1].Split(' ')[^1]) + 1, int.Parse(kept[i].Split(' ')[^1]));
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
    }

    [Fact]
    public void A_log_file_that_fails_falls_back_to_stderr_once_and_is_reopened_when_it_can_be_written()
    {
        using var dir = new TempFolder();
        // FullDisk starts out full, so it is set to false here to let the log open its file and
        // write the first line.
        var disk = new FullDisk { Full = false };
        var err = new StringWriter();
        var saved = Console.Error;
        Console.SetError(err);
        string file = Path.Combine(dir.Path, Log.FileName);
        // Twice the reopening interval makes at least one attempt to reopen fall while the disk is
        // still full. One more interval after it clears is enough for an attempt to succeed.
        var during = Enumerable.Range(1, Log.ReopenEveryLines * 2).Select(i => $"during {i}").ToArray();
        var after = Enumerable.Range(1, Log.ReopenEveryLines).Select(i => $"after {i}").ToArray();
        try
        {
            // The disk fills after the first line: the open file fails, and reopening fails while it stays full.
            using var log = Log.ToFolder(dir.Path, alsoStderr: false, keepInMemory: false, Log.DefaultMaxFileBytes, (p, m) =>
                disk.Full ? throw new IOException("No space left on device", 28) : disk.Wrap(new FileStream(p, m, FileAccess.Write)), null);
            log.Write("before");
            disk.Full = true;
            foreach (var line in during) log.Write(line);
            Assert.Null(log.FilePath);
            disk.Full = false;
            foreach (var line in after) log.Write(line);
            Assert.Equal(file, log.FilePath);
            Assert.False(log.ToStderr);
        }
        finally { Console.SetError(saved); }
        var lines = err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("the log file ", lines[0]);
        Assert.Contains("cannot be written", lines[0]);
        // Every line is somewhere, each once: the file before and after, stderr in between.
        var onStderr = lines[1..^1];
        var inFile = File.ReadAllLines(file);
        Assert.Contains("can be written again", lines[^1]);
        // The lines written after the disk clears are split: some go to stderr until the next
        // attempt to reopen, the rest to the file. Joined in that order they must give each line
        // once. A second failure notice from a failed attempt would sit among them and break the
        // match.
        Assert.Equal(during.Concat(after), onStderr.Concat(inFile.Where(l => l.StartsWith("after", StringComparison.Ordinal))));
        Assert.Equal("before", inFile[0]);
        // The file itself records the gap, so someone reading only the file knows where the
        // missing lines went.
        Assert.Equal("the log file can be written again; the lines in between went to stderr", inFile[1]);
    }

    [Fact]
    public void On_a_nearly_full_disk_the_log_leaves_the_room_to_the_saves_and_comes_back_when_there_is_room()
    {
        using var dir = new TempFolder();
        // The lambda below captures this variable, so changing it later changes what the open log
        // sees at its next look.
        long free = 10_000;
        var err = new StringWriter();
        var saved = Console.Error;
        Console.SetError(err);
        string file = Path.Combine(dir.Path, Log.FileName);
        try
        {
            // A 64 KiB disk keeps a quarter of itself for the saves.
            using var log = Log.ToFolder(dir.Path, alsoStderr: false, keepInMemory: false, Log.DefaultMaxFileBytes, null, _ => (free, 65_536));
            // A quarter of 65,536 is 16,384, and 10,000 free is below that, so the log starts on
            // stderr without a file.
            log.Write("while full");
            Assert.Null(log.FilePath);
            // 60,000 is above the reserve, so the log may return to its file at the next attempt,
            // which comes within ReopenEveryLines lines.
            free = 60_000;
            for (int i = 0; i < Log.ReopenEveryLines; i++) log.Write("room again");
            Assert.Equal(file, log.FilePath);
            // The log's own lines eat the room: at the next look it stops short of the reserve.
            free = 15_000;
            // The log looks at the free space from time to time, not necessarily at each line. The
            // loop stops when the file is given up, and the bound of 2000 keeps a log that never
            // looks from running forever.
            for (int i = 0; i < 2000 && log.FilePath != null; i++) log.Write(new string('x', 100));
            Assert.Null(log.FilePath);
        }
        finally { Console.SetError(saved); }
        // The disk runs short twice in this test, yet the notice may appear only once.
        Assert.Single(err.ToString().Split(Environment.NewLine), l => l.Contains("nearly full", StringComparison.Ordinal));
        Assert.Contains("while full", err.ToString());
        // 20,000 bytes hold fewer than 200 of the long lines, which limits how far the log may
        // write before it notices the shortage.
        Assert.InRange(new FileInfo(file).Length, 1, 20_000);
    }
}
