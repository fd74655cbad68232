using Busline.Engine;

namespace Busline.Game;

/// <summary>The steering sensitivity setting, 1 to 10, kept in settings.json (<see cref="GameSettings.SteeringSensitivity"/>).</summary>
public static class SteerSens
{
    public const int Min = 1;
    public const int Max = 10;
    public const int Default = 5;

    /// <summary>The player's setting, in range whatever the file said.</summary>
    public static int Read(Runtime runtime) => Math.Clamp(SettingsStore.Of(runtime).Current.SteeringSensitivity, Min, Max);
}
