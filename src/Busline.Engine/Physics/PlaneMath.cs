using System.Numerics;
using PlaneVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Busline.Engine;

/// <summary>
/// The bridge between the engine's 3D space and the physics plane: the plane's (X, Y) are the world's (x, z).
/// The engine's yaw turns +z toward +x, which is clockwise seen from above in the plane, where angles turn
/// counter-clockwise; so a plane angle is the negative of the yaw.
/// </summary>
internal static class PlaneMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static PlaneVector ToPlane(Vector3 v) => new(v.X, v.Z);

    public static Vector3 FromPlane(PlaneVector v, float y = 0f) => new(v.X, y, v.Y);

    /// <summary>Yaw in radians of a world orientation, positive from +z toward +x.</summary>
    public static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z > 1e-8f) return MathF.Atan2(f.X, f.Z);
        // Facing straight up or down: the right vector still lies in the plane.
        var r = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(-r.Z, r.X);
    }

    public static float PlaneAngleOf(Quaternion q) => -YawOf(q);

    /// <summary>The orientation turned about the world's up axis until its yaw is <paramref name="yaw"/>; pitch and roll stay.</summary>
    public static Quaternion WithYaw(Quaternion current, float yaw)
    {
        float delta = WrapAngle(yaw - YawOf(current));
        if (MathF.Abs(delta) < 1e-7f) return current;
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), delta) * current);
    }

    /// <summary>An angle in radians brought into (-pi, pi].</summary>
    public static float WrapAngle(float a)
    {
        a %= 2 * MathF.PI;
        if (a > MathF.PI) a -= 2 * MathF.PI;
        else if (a <= -MathF.PI) a += 2 * MathF.PI;
        return a;
    }

    public static PlaneVector Rotate(PlaneVector v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new PlaneVector(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
