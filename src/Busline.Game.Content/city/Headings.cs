/*
 * Converts between grid headings, yaws in degrees and ground vectors. The turns and Yaw do
 * arithmetic on the enum's values, so they rely on Heading running clockwise from North as 0.
 */
using System.Numerics;

namespace Busline.Game.City;

/// <summary>Ground-plane vectors are (x, z). Yaw 0 faces +z and yaw 90 faces +x.</summary>
public static class Headings
{
    public static Vector2 Forward(this Heading h) => h switch
    {
        Heading.North => new Vector2(0, 1),
        Heading.East => new Vector2(1, 0),
        Heading.South => new Vector2(0, -1),
        _ => new Vector2(-1, 0),
    };

    /// <summary>The right-hand side of a traveller facing this way; traffic keeps to it.</summary>
    public static Vector2 Right(this Heading h) => RightOf(h.Forward());

    public static float Yaw(this Heading h) => 90f * (int)h;

    public static Heading TurnRight(this Heading h) => (Heading)(((int)h + 1) % 4);

    /// <summary>
    /// Adds 3 rather than taking 1 away, so North gives West (3) and not a negative remainder.
    /// </summary>
    public static Heading TurnLeft(this Heading h) => (Heading)(((int)h + 3) % 4);

    public static Heading Reverse(this Heading h) => (Heading)(((int)h + 2) % 4);

    public static (int Di, int Dj) Step(this Heading h) => h switch
    {
        Heading.North => (0, 1),
        Heading.East => (1, 0),
        Heading.South => (0, -1),
        _ => (-1, 0),
    };

    /// <summary>
    /// Facing +z (0, 1) gives +x (1, 0); the length is kept.
    /// </summary>
    public static Vector2 RightOf(Vector2 forward) => new(forward.Y, -forward.X);

    public static Vector2 FromYaw(float yawDegrees)
    {
        float r = yawDegrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>
    /// X comes first in Atan2 because yaw is measured from +z towards +x, which makes this the
    /// inverse of FromYaw.
    /// </summary>
    public static float YawOf(Vector2 direction) =>
        Wrap(MathF.Atan2(direction.X, direction.Y) * 180f / MathF.PI);

    public static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input: -90 stays -90 here and becomes 270 below.
        float d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    /// <summary>Smallest absolute difference between two yaws, in [0, 180].</summary>
    public static float YawDifference(float a, float b)
    {
        float d = MathF.Abs(Wrap(a) - Wrap(b));
        return d > 180f ? 360f - d : d;
    }
}
