using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// The selected bus ("Bus") and level ("LS") as indices into the gameplay scene's per-bus and per-level arrays.
/// A stored value outside the array (an older install, a hand-edited file) falls back to index 0 with one log
/// line, instead of crashing the level.
/// </summary>
public static class SceneIndex
{
    public static int Bus(Runtime runtime, int count) => Checked(runtime, PrefKeys.Bus, count, "bus");

    public static int Level(Runtime runtime, int count) => Checked(runtime, PrefKeys.LS, count, "level");

    private static int Checked(Runtime runtime, string key, int count, string what)
    {
        int value = runtime.Prefs.GetInt(key);
        if (value >= 0 && value < count) return value;
        runtime.Log.WriteOnce($"SceneIndex:{key}:{value}:{count}",
            $"saved \"{key}\" is {value}, outside the scene's {count} {what} entries; using {what} 0");
        return 0;
    }
}
