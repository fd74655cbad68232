using System.Numerics;

namespace Busline.Traffic;

/// <summary>One person of the crowd: a place on the pavement graph, and a push that keeps them clear of the bus.</summary>
public sealed class Pedestrian
{
    internal Pedestrian(int index) => Index = index;

    public int Index { get; }

    public bool Active { get; internal set; }

    public WalkState State { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 Direction { get; internal set; } = new(0, 1);

    public float Speed { get; internal set; }

    /// <summary>A number of this person, for their clothes.</summary>
    public int Look { get; internal set; }

    /// <summary>Walking (not standing at a kerb, nor pushed aside).</summary>
    public bool IsWalking => State != WalkState.WaitingToCross && _held <= 0;

    internal int Edge;
    internal bool Forward;
    internal float S;
    internal float Offset;
    internal Vector2 Push;
    internal float SinceJump = float.MaxValue;
    internal float _held;
    internal float Patience;

    public int WalkEdge => Edge;
}
