using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Writes shapes into geometry buffers: transformed by the object's world matrix, mirrored from the engine's
/// left-handed space into raylib's right-handed one (z negated, here and nowhere else), and lit.
/// </summary>
internal sealed class ShapeEmitter
{
    public const byte TranslucentAlpha = 120;

    private readonly Lighting _light;

    public ShapeEmitter(Lighting light) => _light = light;

    public Lighting Light => _light;

    /// <summary>Emits a unit template placed by a local-to-world matrix of the engine's space.</summary>
    public void Emit(GeometrySet into, ShapeTemplate t, in Matrix4x4 world, Rgba color, float glow, byte alpha)
    {
        var buffer = into.Take(t.VertexCount, t.Indices.Length);
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        float det = world.GetDeterminant();
        glow = Math.Clamp(glow, 0f, 1f);

        int v0 = buffer.VertexCount;
        var pos = buffer.Positions;
        var col = buffer.Colors;
        var tp = t.Positions;
        var tn = t.Normals;
        for (int i = 0; i < tp.Length; i++)
        {
            var p = Vector3.Transform(tp[i], world);
            var n = Vector3.TransformNormal(tn[i], normalMatrix);
            float len = n.Length();
            n = len > 1e-8f ? n / len : new Vector3(0, 1, 0);
            var light = _light.At(n, p.Y);
            int pi = (v0 + i) * 3;
            pos[pi] = p.X;
            pos[pi + 1] = p.Y;
            pos[pi + 2] = -p.Z;
            int ci = (v0 + i) * 4;
            col[ci] = Channel(color.R, light.X, glow);
            col[ci + 1] = Channel(color.G, light.Y, glow);
            col[ci + 2] = Channel(color.B, light.Z, glow);
            col[ci + 3] = alpha;
        }

        // A proper transform followed by the mirror turns the winding round; a mirroring one turns it back.
        var idx = det > 0 ? t.Reversed : t.Indices;
        var dst = buffer.Indices;
        int at = buffer.IndexCount;
        for (int i = 0; i < idx.Length; i++) dst[at + i] = (ushort)(v0 + idx[i]);
        buffer.VertexCount += tp.Length;
        buffer.IndexCount += idx.Length;
    }

    private static byte Channel(byte c, float light, float glow)
    {
        float lit = c * (light + (1f - light) * glow);
        return lit >= 255f ? (byte)255 : lit <= 0f ? (byte)0 : (byte)lit;
    }
}
