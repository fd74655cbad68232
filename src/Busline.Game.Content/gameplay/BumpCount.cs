using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>How many times the bus has bumped into something solid in this level (what the end-of-level rating counts).</summary>
public sealed class BumpCount : Component
{
    public int Count { get; set; }
}
