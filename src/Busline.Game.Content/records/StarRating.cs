namespace Busline.Game.Records;

/// <summary>
/// Stars for a won level, one for each of three things a good driver does, and never fewer than one for a win:
/// time in hand, no bumps, neat parking.
/// </summary>
public static class StarRating
{
    /// <summary>A quarter of the countdown still left at the drop counts as time in hand.</summary>
    public const float TimeShare = 0.25f;
    public const int NeatParking = 70;

    public readonly record struct Result(bool TimeInHand, bool NoBumps, bool Neat)
    {
        public int Stars => Math.Max(1, (TimeInHand ? 1 : 0) + (NoBumps ? 1 : 0) + (Neat ? 1 : 0));
    }

    public static Result Rate(float secondsLeft, float countdown, int bumps, int parkingScore) =>
        new(countdown > 0 && secondsLeft >= TimeShare * countdown, bumps <= 0, parkingScore >= NeatParking);
}
