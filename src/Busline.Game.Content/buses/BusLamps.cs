using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The parts of a bus model that light up or move by themselves: lamps by what they signal, the beam its
/// headlights throw on the road, the wipers' pivots and the destination display.
/// </summary>
public sealed record BusLamps
{
    public static readonly BusLamps None = new();

    public IReadOnlyList<Visual> Headlights { get; init; } = [];
    public IReadOnlyList<Visual> Taillights { get; init; } = [];
    public IReadOnlyList<Visual> ReversingLights { get; init; } = [];
    public IReadOnlyList<Visual> LeftIndicators { get; init; } = [];
    public IReadOnlyList<Visual> RightIndicators { get; init; } = [];
    /// <summary>The light the headlights throw on the road ahead; inactive until it is dark.</summary>
    public SceneObject? Beam { get; init; }
    /// <summary>The wipers' pivots at the foot of the windscreen; they turn about their local z.</summary>
    public IReadOnlyList<SceneObject> Wipers { get; init; } = [];
    /// <summary>The destination display above the windscreen; its words are written on it as children.</summary>
    public SceneObject? Display { get; init; }
    /// <summary>The display's face: width and height in metres, and the z of its front in the display's frame.</summary>
    public float DisplayWidth { get; init; }
    public float DisplayHeight { get; init; }
}
