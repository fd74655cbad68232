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

    /// <summary>Decomposes an orientation into angles, each in [0, 360). Looking straight up or down, yaw and roll
    /// turn about one axis; the whole turn is then given as yaw and roll is 0.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Worked in double from the rotation's matrix terms: the float shortcut loses a tenth of a degree near the poles.
        double w = q.W, x = q.X, y = q.Y, z = q.Z;
        double n = Math.Sqrt(w * w + x * x + y * y + z * z);
        if (n < 1e-12 || !double.IsFinite(n)) return Vector3.Zero;
        w /= n; x /= n; y /= n; z /= n;
        // Images of the unit axes: forward f = R(0,0,1), right r = R(1,0,0), up u = R(0,1,0).
        double fx = 2 * (x * z + w * y), fy = 2 * (y * z - w * x), fz = 1 - 2 * (x * x + y * y);
        double rx = 1 - 2 * (y * y + z * z), ry = 2 * (x * y + w * z), rz = 2 * (x * z - w * y);
        double uy = 1 - 2 * (x * x + z * z);
        double horizontal = Math.Sqrt(fx * fx + fz * fz);
        double pitch = Math.Atan2(-fy, horizontal);
        double yaw, roll;
        if (horizontal > 1e-6)
        {
            yaw = Math.Atan2(fx, fz);
            roll = Math.Atan2(ry, uy);
        }
        else
        {
            roll = 0;
            yaw = Math.Atan2(-rz, rx);
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(Wrap((float)(pitch * toDeg)), Wrap((float)(yaw * toDeg)), Wrap((float)(roll * toDeg)));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        if (!float.IsFinite(degrees)) return 0f;
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        if (a >= 359.9995f) a = 0; // keep -0.0001 from reading as 359.9999 (or as 360 after rounding)
        return a;
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float Signed(float degrees)
    {
        float a = Wrap(degrees);
        return a > 180f ? a - 360f : a;
    }
}
