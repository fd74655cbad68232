using System.Numerics;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The six planes of a view in raylib's space, from its projection and view matrices (raylib's layout: the
/// fields hold the column-vector matrix row by row), to skip baked cells that cannot be seen.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewFrustum(Matrix4x4 raylibProjection, Matrix4x4 raylibView)
    {
        var m = Matrix4x4.Multiply(raylibProjection, raylibView);
        var r1 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r2 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r3 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r4 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        _left = r4 + r1;
        _right = r4 - r1;
        _bottom = r4 + r2;
        _top = r4 - r2;
        _near = r4 + r3;
        _far = r4 - r3;
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 min, Vector3 max) =>
        Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max)
        && Inside(_top, min, max) && Inside(_near, min, max) && Inside(_far, min, max);

    public bool Contains(Vector3 p) => Intersects(p, p);

    private static bool Inside(Vector4 plane, Vector3 min, Vector3 max)
    {
        float x = plane.X > 0 ? max.X : min.X;
        float y = plane.Y > 0 ? max.Y : min.Y;
        float z = plane.Z > 0 ? max.Z : min.Z;
        return plane.X * x + plane.Y * y + plane.Z * z + plane.W >= 0;
    }
}
