using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Euler angles in degrees, (x pitch, y yaw, z roll), applied z first, then x, then y, about fixed axes.
/// </summary>
public static class Euler
{
    private const float Deg = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg, degrees.X * Deg, degrees.Z * Deg);

    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    /// <summary>Decomposes an orientation into angles, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float sx = Math.Clamp(-f.Y, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // Looking straight up or down: yaw and roll share one axis, so put it all in yaw.
            z = 0;
            y = MathF.Atan2(-r.Z, r.X);
        }
        return new Vector3(Wrap(x / Deg), Wrap(y / Deg), Wrap(z / Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        if (a >= 359.9995f && a < 360f) a = 0; // keep -0.0001 from reading as 359.9999
        return a;
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float Signed(float degrees)
    {
        float a = Wrap(degrees);
        return a > 180f ? a - 360f : a;
    }
}
