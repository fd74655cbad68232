using System.Numerics;
using Busline.Game.City;

namespace Busline.Game.Records;

/// <summary>
/// How well a bus stands in a bay, 0 to 100: square to the kerb, on the bay's centre line, and along the bay
/// (a bus longer than the bay is as central as it can be when the bay lies within its length).
/// </summary>
public static class ParkingScore
{
    /// <summary>This many degrees askew scores nothing for squareness.</summary>
    public const float WorstAngle = 12f;
    /// <summary>This far off the centre line scores nothing for the line (a lane leaves half a metre each side).</summary>
    public const float WorstSideways = 1.2f;
    /// <summary>This far past where the bus would still be whole inside scores nothing along the bay.</summary>
    public const float WorstAlong = 4f;

    public static int Of(Vector2 busCentre, float busYaw, float busLength, StopZone bay)
    {
        var fwd = bay.Pose.Forward;
        var right = Headings.RightOf(fwd);
        var d = busCentre - bay.Pose.Ground;
        float angle = Headings.YawDifference(busYaw, bay.Pose.YawDegrees);
        float square = 1 - Math.Clamp(angle / WorstAngle, 0, 1);
        float line = 1 - Math.Clamp(MathF.Abs(Vector2.Dot(d, right)) / WorstSideways, 0, 1);
        float slack = MathF.Abs(bay.Length - busLength) / 2;
        float along = 1 - Math.Clamp((MathF.Abs(Vector2.Dot(d, fwd)) - slack) / WorstAlong, 0, 1);
        return (int)MathF.Round(100 * (0.4f * square + 0.4f * line + 0.2f * along));
    }

    /// <summary>
    /// Whether the bus stands inside the bay: its whole width within the bay's, and its length within the bay's,
    /// or, for a bus longer than the bay, over all of it.
    /// </summary>
    public static bool Inside(Vector2 busCentre, float busYaw, float busLength, float busWidth, StopZone bay)
    {
        var fwd = bay.Pose.Forward;
        var right = Headings.RightOf(fwd);
        var busFwd = Headings.FromYaw(busYaw);
        var busRight = Headings.RightOf(busFwd);
        float halfW = bay.Area.Size.X / 2, halfL = bay.Length / 2;
        float minA = float.MaxValue, maxA = float.MinValue;
        foreach (var (l, w) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
        {
            var corner = busCentre + busFwd * (l * busLength / 2) + busRight * (w * busWidth / 2) - bay.Pose.Ground;
            if (MathF.Abs(Vector2.Dot(corner, right)) > halfW) return false;
            float a = Vector2.Dot(corner, fwd);
            minA = MathF.Min(minA, a);
            maxA = MathF.Max(maxA, a);
        }
        return busLength <= bay.Length ? minA >= -halfL && maxA <= halfL : minA <= -halfL && maxA >= halfL;
    }
}
