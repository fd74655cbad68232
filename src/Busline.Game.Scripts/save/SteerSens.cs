using Busline.Engine;

namespace Busline.Game;

/// <summary>The steering sensitivity setting (<see cref="PrefKeys.SteerSens"/>): 1 to 10, the middle when absent.</summary>
public static class SteerSens
{
    public const int Min = 1;
    public const int Max = 10;
    public const int Default = 5;

    /// <summary>The stored setting, clamped into range; a value from a damaged store still drives sensibly.</summary>
    public static int Read(PreferenceStore prefs)
    {
        int v = prefs.HasKey(PrefKeys.SteerSens) ? prefs.GetInt(PrefKeys.SteerSens) : Default;
        return Math.Clamp(v, Min, Max);
    }
}
