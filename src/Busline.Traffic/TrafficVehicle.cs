using System.Numerics;

namespace Busline.Traffic;

/// <summary>
/// One car of the pool. The simulation moves its front bumper along a short planned route of edges; the body
/// hangs between the front and the rear bumper's places on the lanes, so it follows the bends.
/// </summary>
public sealed class TrafficVehicle
{
    internal const int RouteLength = 5;
    internal const int HistoryLength = 3;

    internal readonly int[] Route = new int[RouteLength];
    internal int RouteCount;
    /// <summary>The edges behind the current one, newest first, for placing the rear of a long car.</summary>
    internal readonly int[] History = new int[HistoryLength];
    internal int HistoryCount;

    internal TrafficVehicle(int index) => Index = index;

    public int Index { get; }

    public bool Active { get; internal set; }

    public VehicleKind Kind { get; internal set; }

    public DriverModel Driver { get; internal set; }

    public float Length { get; internal set; }

    public float Width { get; internal set; }

    /// <summary>A number of this driver's car, for its colour.</summary>
    public int Look { get; internal set; }

    public int Edge => Route[0];

    /// <summary>Metres of the front bumper along the current edge.</summary>
    public float S { get; internal set; }

    public float Speed { get; internal set; }

    public float Acceleration { get; internal set; }

    /// <summary>The body's middle on the ground and its facing (unit).</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Direction { get; internal set; } = new(0, 1);

    /// <summary>-1 blinking left, 1 right, 0 none.</summary>
    public int Indicator { get; internal set; }

    /// <summary>Seconds left of a horn that sounds now.</summary>
    public float Horn { get; internal set; }

    /// <summary>Seconds left of standing still with hazard lights after a bump.</summary>
    public float Bumped { get; internal set; }

    /// <summary>Seconds this car has been standing still.</summary>
    public float StoppedFor { get; internal set; }

    /// <summary>Braking hard enough to light the brake lamps.</summary>
    public bool Braking => Acceleration < -0.6f || (Speed < 0.2f && Active);

    public Area Body => new(Position, Direction, Length / 2, Width / 2);

    /// <summary>Counts every new start of the horn, so a listener can tell a fresh one from a held one.</summary>
    public int HornCount { get; internal set; }

    // Signals and junctions.
    internal int AmberStop = -1;
    internal bool AmberGo;
    internal int InJunction = -1;
    internal int JunctionGroup;
    /// <summary>The move through the junction the car is making, once it has begun it.</summary>
    internal int Move = -1;
    internal float SinceHorn;
    internal bool WaitingOnObstacle;
    internal bool WaitingToTurnLeft;
    internal float RearS;
    internal float LastGap;
    internal float LastStop;
    internal int RearEdge;
}
