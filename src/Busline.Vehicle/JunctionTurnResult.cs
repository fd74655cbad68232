namespace Busline.Vehicle;

/// <summary>
/// How a junction turn went. Speeds in km/h, angles in degrees, distances in metres. The margins are the least
/// room left over the whole turn: the body's corners to the road's centre line (negative: it swung into the
/// oncoming lanes), and the wheels to the kerb (negative: a wheel ran over it).
/// </summary>
public readonly record struct JunctionTurnResult(
    float Kmh, float TurnInKmh, float SlowestKmh, float PeakSteer, float LockAtSpeed,
    float WorstOffLane, float OncomingMargin, float KerbMargin, float ExitOffset)
{
    /// <summary>Clear of the oncoming lanes and the kerb, and back on the new lane's centre soon after the corner.</summary>
    public bool LaneKept => OncomingMargin > 0 && KerbMargin > 0 && !float.IsNaN(ExitOffset) && MathF.Abs(ExitOffset) < 0.5f;
}
