using System.Globalization;
using Busline.Engine;

namespace Busline.Desktop.App;

/// <summary>Finds the scene the command line asks for, by build index or name (exact first, then ignoring case).</summary>
internal static class SceneChoice
{
    /// <summary>The game's scene list, built in a runtime that keeps everything in memory: no file is touched.</summary>
    public static SceneList GameScenes()
    {
        var probe = new Runtime();
        Busline.Game.Scenes.GameScenes.Register(probe);
        return probe.Scenes;
    }

    public static bool TryResolve(SceneList scenes, string? wanted, out int index, out string? error)
    {
        error = null;
        index = 0;
        if (wanted == null) return true;
        if (int.TryParse(wanted, NumberStyles.None, CultureInfo.InvariantCulture, out index))
        {
            if (index < scenes.Count) return true;
            error = $"--start-scene: there is no scene {index}; the scenes are {Listing(scenes)}";
            return false;
        }
        index = scenes.IndexOf(wanted);
        if (index >= 0) return true;
        for (int i = 0; i < scenes.Count; i++)
            if (string.Equals(scenes[i].Name, wanted, StringComparison.OrdinalIgnoreCase)) { index = i; return true; }
        error = $"--start-scene: there is no scene named '{Cli.Flag.Printable(wanted)}'; the scenes are {Listing(scenes)}";
        return false;
    }

    private static string Listing(SceneList scenes)
    {
        var parts = new List<string>();
        for (int i = 0; i < scenes.Count; i++) parts.Add($"{i} {scenes[i].Name}");
        return string.Join(", ", parts);
    }
}
