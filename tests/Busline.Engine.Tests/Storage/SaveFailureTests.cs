/*
 * Makes the writes of a PreferenceStore fail or collide in a real temporary folder, then checks
 * the file, the reported SaveProblem and the moment of the retry. The theory runs one script over
 * the Causes: Apply breaks the store's surroundings and returns the action that repairs them, so
 * failure and recovery are checked in the same test. Saved values are read back through a freshly
 * opened store, because the store under test would answer from memory. The other tests cover two
 * stores on one folder, leftover temporary files, FolderLock and a preferences file that is a
 * symbolic link.
 */
using System.Text;

namespace Busline.Engine.Tests.Storage;

/// <summary>
/// Saves that fail for a while: the last good file stays whole, the reason is there for the player, and once the
/// cause is gone the retry writes the progress without anyone asking again.
/// </summary>
public class SaveFailureTests
{
    /// <summary>
    /// Compared as whole text after a failed save, so any rewrite of the file would show; 1234 is
    /// the value a load must give.
    /// </summary>
    private const string Saved = "{\"Coin\":1234,\"OL\":5}";

    /// <summary>A cause of failure: sets it up on the store's folder and returns what takes it away again.</summary>
    public sealed record Cause(string Name, string? Reason, Func<PreferenceStore, string, Action> Apply)
    {
        /// <summary>
        /// A record would otherwise print its properties, the delegate among them; the name alone
        /// keeps the test case readable.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A null Reason marks a case in which the save must succeed in spite of the disturbance.
    /// </summary>
    public static TheoryData<Cause> Causes => new()
    {
        new Cause("disk full", "disk full", (store, _) =>
        {
            var full = new FullDisk();
            // The opener is read into a local first: a lambda that looked up OpenTemporary when
            // called would find itself and recurse without end.
            var open = store.File!.OpenTemporary;
            store.File.OpenTemporary = tmp => full.Wrap(open(tmp));
            return () => full.Full = false;
        }),
        new Cause("a folder in place of the temporary file", "a folder is in the way", (store, _) =>
        {
            string tmp = store.File!.TemporaryPath;
            // The inner folder makes the obstacle non-empty, so a plain non-recursive delete
            // cannot clear it away.
            Directory.CreateDirectory(Path.Combine(tmp, "inside"));
            return () => Directory.Delete(tmp, true);
        }),
        new Cause("a folder in place of the file", "a folder is in the way", (store, _) =>
        {
            string file = store.FilePath!;
            // The good file is moved aside, not deleted, so the repair can put it back and the
            // test can compare its text.
            File.Move(file, file + ".kept");
            Directory.CreateDirectory(file);
            return () =>
            {
                // The folder has to go before the move, which refuses an existing destination.
                // This delete is not recursive, so it throws if the store left anything inside.
                Directory.Delete(file);
                File.Move(file + ".kept", file);
            };
        }),
        // A second store on the folder in the middle of its own write holds only its own temporary file.
        new Cause("a temporary file held by a second store", null, (_, folder) =>
        {
            var other = PreferenceStore.Open(folder, Log.InMemory());
            var held = new FileStream(other.File!.TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None);
            held.Write(Encoding.UTF8.GetBytes("{\"Coin\":"));
            return () =>
            {
                // The handle is closed first because Windows will not delete a file opened with
                // FileShare.None. The delete is needed since the test ends by allowing no .tmp-
                // entry in the folder.
                held.Dispose();
                File.Delete(other.File.TemporaryPath);
            };
        }),
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void A_failed_save_leaves_the_file_whole_says_why_and_is_retried_until_it_lands(Cause cause)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.Prefs, Saved);
        var log = Log.InMemory();
        var store = PreferenceStore.Open(dir.Path, log);
        // Applied after Open, so the store has already loaded the good values when the trouble
        // starts.
        var remove = cause.Apply(store, dir.Path);

        store.SetInt("Coin", 1334);
        store.FlushIfChanged();
        Assert.Equal(cause.Reason, store.SaveProblem);
        Assert.Equal(cause.Reason == null, store.IsPersistent);
        if (cause.Reason != null)
        {
            // Nothing reached the disk, nothing of ours was left beside it, and the game goes on from memory.
            Assert.Equal(1334, store.GetInt("Coin"));
            // The failed write stays pending, which is what lets a later flush retry it without
            // another SetInt.
            Assert.True(store.File!.HasPendingWrite);
            store.FlushIfChanged(1f);
            Assert.Equal(cause.Reason, store.SaveProblem);
            // Single also shows that the second flush added no further log line about the same
            // trouble.
            Assert.Contains(cause.Reason, Assert.Single(log.Lines));
        }
        remove();
        if (cause.Reason != null)
        {
            Assert.Equal(Saved, File.ReadAllText(dir.Prefs));
            // The retry comes by itself a few seconds on, with no further change asked for.
            store.FlushIfChanged(1f);
            Assert.Equal(Saved, File.ReadAllText(dir.Prefs));
            // The seconds handed over since the failure are 1, 1 and the interval minus 1,
            // together one more than RetryInterval. The first two steps must fall short of the
            // retry and this one must reach it.
            store.FlushIfChanged((float)store.File!.RetryInterval.TotalSeconds - 1f);
            Assert.Null(store.SaveProblem);
            Assert.Contains("written again", log.Lines[^1]);
        }
        Assert.Equal(1334, PreferenceStore.Open(dir.Path, Log.InMemory()).GetInt("Coin"));
        // No copy was set aside as damaged, so the trouble with writing was not taken for a broken
        // file.
        Assert.Empty(dir.SetAside);
        // Looks at folders as well as files, because one cause puts a folder at the temporary
        // path.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(dir.Path), f => f.Contains(".tmp-", StringComparison.Ordinal));

        // The next change is saved at once, as before the trouble.
        store.SetInt("Coin", 1434);
        store.FlushIfChanged();
        Assert.Equal(1434, PreferenceStore.Open(dir.Path, Log.InMemory()).GetInt("Coin"));
    }

    [Fact]
    public void A_change_made_while_a_save_fails_is_tried_at_once_and_the_newest_values_land()
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.Path, Log.InMemory());
        var full = new FullDisk();
        var open = store.File!.OpenTemporary;
        store.File.OpenTemporary = tmp => full.Wrap(open(tmp));
        store.SetInt("Coin", 100);
        store.FlushIfChanged();
        full.Full = false;
        // No elapsed time is passed to either flush, so it is this new change, not the retry
        // interval, that sets off the second write.
        store.SetInt("Coin", 200);
        store.FlushIfChanged();
        Assert.Null(store.SaveProblem);
        Assert.Equal(200, PreferenceStore.Open(dir.Path, Log.InMemory()).GetInt("Coin"));
    }

    [Fact]
    public void Two_stores_on_one_folder_never_share_a_temporary_file_and_each_save_lands_whole()
    {
        using var dir = new TempFolder();
        var a = PreferenceStore.Open(dir.Path, Log.InMemory());
        var b = PreferenceStore.Open(dir.Path, Log.InMemory());
        // Both stores live in one process, so the process number alone could not keep their names
        // apart.
        Assert.NotEqual(a.File!.TemporaryPath, b.File!.TemporaryPath);
        for (int i = 1; i <= 20; i++)
        {
            // Odd rounds are written by b and even ones by a, so each store saves ten times over a
            // file the other wrote last.
            var (writer, other) = i % 2 == 0 ? (a, b) : (b, a);
            writer.SetInt("Coin", i);
            // The other store is half way through its own write when this one saves.
            using (var half = new FileStream(other.File!.TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                half.WriteByte((byte)'{');
                writer.Flush();
            }
            // The half-written file is removed because this store is the writer in the next round
            // and needs the path itself.
            File.Delete(other.File.TemporaryPath);
            Assert.Null(writer.SaveProblem);
            Assert.Equal(i, PreferenceStore.Open(dir.Path, Log.InMemory()).GetInt("Coin"));
        }
        Assert.Empty(dir.SetAside);
    }

    [Fact]
    public void A_temporary_file_left_by_a_writer_that_died_goes_at_the_next_start_and_a_live_one_stays()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.Prefs, Saved);
        // No process has a number this high on Linux (the limit is 2^22).
        string dead = dir.Prefs + ".tmp-99999999";
        // Carries the number of the process running the test, which is certain to be alive.
        string live = dir.Prefs + ".tmp-" + Environment.ProcessId + "-99";
        // Both files hold the same cut-off text, so only their names can explain why one goes and
        // the other stays.
        File.WriteAllText(dead, "{\"Coin\":");
        File.WriteAllText(live, "{\"Coin\":");
        var store = PreferenceStore.Open(dir.Path, Log.InMemory());
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.Equal(1234, store.GetInt("Coin"));
    }

    [Fact]
    public void A_second_lock_on_a_folder_is_refused_until_the_first_is_let_go()
    {
        using var dir = new TempFolder();
        var first = FolderLock.TryTake(dir.Path, out bool held);
        Assert.NotNull(first);
        Assert.False(held);
        Assert.Null(FolderLock.TryTake(dir.Path, out held));
        // The out value tells the caller that the null came from a lock already taken; it is false
        // when the lock is granted.
        Assert.True(held);
        first.Dispose();
        // Declared after dir and therefore disposed before it, so the lock is released before the
        // folder is deleted.
        using var second = FolderLock.TryTake(dir.Path, out held);
        Assert.NotNull(second);
        Assert.False(held);
    }

    /// <summary>
    /// The Unix file mode calls used here are not supported on Windows, hence the platform mark.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_linked_file_is_written_through_the_link_which_stays()
    {
        using var dir = new TempFolder();
        string dotfiles = Directory.CreateDirectory(Path.Combine(dir.Path, "dotfiles")).FullName;
        string target = Path.Combine(dotfiles, "busline-prefs.json");
        File.WriteAllText(target, Saved);
        // Owner-only rights are narrower than a new file usually gets, so a replacement that did
        // not carry them over would be noticed below.
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.CreateSymbolicLink(dir.Prefs, target);

        var store = PreferenceStore.Open(dir.Path, Log.InMemory());
        Assert.Equal(1234, store.GetInt("Coin"));
        store.SetInt("Coin", 1334);
        store.Flush();

        Assert.Equal(target, new FileInfo(dir.Prefs).LinkTarget);
        Assert.Equal(1334, PreferenceStore.Open(dir.Path, Log.InMemory()).GetInt("Coin"));
        Assert.Contains("1334", File.ReadAllText(target));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
        // The target must be the only file in its folder, which shows that the save left no
        // temporary file beside it.
        Assert.Equal(new[] { target }, Directory.GetFiles(dotfiles));
    }
}
