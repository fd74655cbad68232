using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>A camera lens turned into raylib's terms: its pixel rectangle and its view and projection matrices.</summary>
internal readonly record struct LensView(int X, int Y, int Width, int Height, Vector3 Eye, Matrix4x4 View, Matrix4x4 Projection, ViewFrustum Frustum)
{
    /// <summary>
    /// The lens's view of a window of this size; null when its rectangle is empty. Things beyond
    /// <paramref name="cullDistance"/> (where the fog is full) are left out of its frustum.
    /// </summary>
    public static LensView? Of(CameraLens lens, int screenWidth, int screenHeight, float cullDistance = float.PositiveInfinity) =>
        Of(lens, lens.Owner.Placement.WorldMatrix, screenWidth, screenHeight, cullDistance);

    /// <summary>The lens's view from a given world matrix of its camera (its drawn placement).</summary>
    public static LensView? Of(CameraLens lens, in Matrix4x4 world, int screenWidth, int screenHeight, float cullDistance = float.PositiveInfinity)
    {
        var vp = lens.Viewport;
        int x0 = Math.Clamp((int)MathF.Round(vp.X * screenWidth), 0, screenWidth);
        int y0 = Math.Clamp((int)MathF.Round(vp.Y * screenHeight), 0, screenHeight);
        int x1 = Math.Clamp((int)MathF.Round(vp.Right * screenWidth), 0, screenWidth);
        int y1 = Math.Clamp((int)MathF.Round(vp.Bottom * screenHeight), 0, screenHeight);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return null;

        var eye = Mirror(world.Translation);
        var forward = Mirror(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, world)));
        var up = Mirror(Vector3.Normalize(Vector3.TransformNormal(new Vector3(0, 1, 0), world)));
        if (!float.IsFinite(eye.X + eye.Y + eye.Z + forward.X + forward.Y + forward.Z)) return null;
        var view = Raymath.MatrixLookAt(eye, eye + forward, up);
        float aspect = (float)w / h;
        float near = MathF.Max(0.01f, lens.Near);
        float far = MathF.Max(near + 0.1f, lens.Far);
        var projection = MakeProjection(lens, aspect, near, far);
        float cullFar = MathF.Min(far, MathF.Max(near + 0.1f, cullDistance));
        var cull = cullFar < far ? MakeProjection(lens, aspect, near, cullFar) : projection;
        return new LensView(x0, y0, w, h, eye, view, projection, new ViewFrustum(cull, view));
    }

    private static Matrix4x4 MakeProjection(CameraLens lens, float aspect, float near, float far)
    {
        // A mirror swaps its left and right edges.
        float flip = lens.Mirrored ? -1f : 1f;
        if (lens.Orthographic)
        {
            float top = MathF.Max(0.01f, lens.OrthographicSize);
            return Raymath.MatrixOrtho(-top * aspect * flip, top * aspect * flip, -top, top, near, far);
        }
        float fov = Math.Clamp(lens.FieldOfView, 1f, 170f) * MathF.PI / 180f;
        if (!lens.Mirrored) return Raymath.MatrixPerspective(fov, aspect, near, far);
        float h = near * MathF.Tan(fov / 2);
        return Raymath.MatrixFrustum(h * aspect, -h * aspect, -h, h, near, far);
    }

    /// <summary>The one place where the engine's left-handed space becomes raylib's right-handed one.</summary>
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}
