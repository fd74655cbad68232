using Busline.Engine;

namespace Busline.Game;

/// <summary>The player's progress as files: prefs.json and records.json, which a reset moves aside together.</summary>
public static class Progress
{
    public const string RecordsFileName = "records.json";

    /// <summary>
    /// Starts the progress afresh: prefs.json and records.json are kept beside themselves as
    /// &lt;name&gt;.reset-&lt;time&gt;, never deleted. Returns null when done, else why nothing was reset.
    /// </summary>
    public static string? ResetAside(Runtime runtime)
    {
        var prefs = runtime.Prefs;
        if (prefs.Folder is { } folder)
        {
            string records = Path.Combine(folder, RecordsFileName);
            if (File.Exists(records))
            {
                var aside = new AtomicJsonFile(records, runtime.Log, "records file").SetAside(copy: false, "reset", out string? error);
                if (aside == null) return $"the records file cannot be moved aside ({error})";
                runtime.Log.Write($"records reset: the old file is kept as {aside}");
            }
        }
        prefs.ResetAside(out string? prefsError);
        return prefsError == null ? null : $"the save file cannot be moved aside ({prefsError})";
    }
}
