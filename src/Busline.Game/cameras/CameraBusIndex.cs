using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// The entry of a per-bus array for the bus saved under "Bus", read at each use. A saved index the array does not
/// cover (an edited or older save) falls back to the first bus with one log line, rather than failing every frame.
/// </summary>
internal static class CameraBusIndex
{
    public static SceneObject? Pick(Behaviour who, SceneObject?[] perBus)
    {
        if (perBus.Length == 0) return null;
        int i = who.Runtime.Prefs.GetInt("Bus");
        if (i >= 0 && i < perBus.Length) return perBus[i];
        who.Runtime.Log.WriteOnce($"bus index {i} for {who.GetType().Name}",
            $"saved bus index {i} is outside the {perBus.Length} buses of {who.GetType().Name}; using bus 0");
        return perBus[0];
    }
}
