using Busline.Engine;

namespace Busline.Game.City;

/// <summary>What the city builder made that others need: its root, and the shortcut barrier that levels 12 and 13 switch off.</summary>
public sealed record CityObjects(SceneObject Root, SceneObject ShortcutBarrier)
{
    /// <summary>The lamps' pools of light, shown at dusk and at night: switched on and off, so not static.</summary>
    public SceneObject? LampPools { get; init; }
}
