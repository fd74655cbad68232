using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// A vertex-coloured sphere around the eye that gives every view its sky gradient. It is drawn at the far end of
/// the depth range, after the scenery and only where nothing else is: under a software rasteriser that saves
/// shading most of the screen twice. Raylib's default shader draws it, with a projection whose depth row is the
/// distance row scaled just under one, so every point of it lands there: a program of its own would cost the
/// driver a megabyte or two for nothing else.
/// </summary>
internal sealed class SkyDome : IDisposable
{
    private const int Segments = 24;
    private const float Radius = 50f;

    /// <summary>Where in the depth range the dome is drawn: in front of the far plane, behind all scenery.</summary>
    private const float FarDepth = 0.99999f;

    private readonly GpuMesh _mesh = new();
    private readonly Material _material;

    public SkyDome()
    {
        _material = Raylib.LoadMaterialDefault();
        _mesh.Upload(Build(), dynamic: false);
    }

    /// <summary>Paints the dome in another hour's bands (a new buffer, so the mesh takes it).</summary>
    public void Paint(IReadOnlyList<(float Elevation, Rgba Color)> bands) => _mesh.Upload(Build(bands), dynamic: false);

    /// <summary>The dome's triangles with the palette's bands, seen from inside.</summary>
    internal static GeometryBuffer Build() => Build(SkyPalette.Bands);

    internal static GeometryBuffer Build(IReadOnlyList<(float Elevation, Rgba Color)> bands)
    {
        var b = new GeometryBuffer();
        b.Reserve(bands.Count * (Segments + 1) + Skyline.Length * 4, (bands.Count - 1) * Segments * 6 + Skyline.Length * 6);
        int v = 0;
        foreach (var (elevation, c) in bands)
        {
            float lat = elevation * MathF.PI / 180f;
            for (int k = 0; k <= Segments; k++)
            {
                float lon = 2 * MathF.PI * k / Segments;
                b.Positions[v * 3] = Radius * MathF.Cos(lat) * MathF.Cos(lon);
                b.Positions[v * 3 + 1] = Radius * MathF.Sin(lat);
                b.Positions[v * 3 + 2] = Radius * MathF.Cos(lat) * MathF.Sin(lon);
                b.Colors[v * 4] = c.R;
                b.Colors[v * 4 + 1] = c.G;
                b.Colors[v * 4 + 2] = c.B;
                b.Colors[v * 4 + 3] = 255;
                v++;
            }
        }
        int i = 0;
        for (int ring = 0; ring + 1 < bands.Count; ring++)
        {
            for (int k = 0; k < Segments; k++)
            {
                ushort a = (ushort)(ring * (Segments + 1) + k), c = (ushort)(a + Segments + 1);
                b.Indices[i++] = a; b.Indices[i++] = (ushort)(a + 1); b.Indices[i++] = c;
                b.Indices[i++] = (ushort)(a + 1); b.Indices[i++] = (ushort)(c + 1); b.Indices[i++] = c;
            }
        }
        // The skyline of the city beyond the streets: flat silhouettes a shade darker than the horizon, standing on it.
        var horizon = bands.FirstOrDefault(x => x.Elevation == 0).Color;
        var far = new Rgba((byte)(horizon.R * 0.72f), (byte)(horizon.G * 0.75f), (byte)(horizon.B * 0.8f));
        foreach (var (from, to, height) in Skyline)
        {
            ushort first = (ushort)v;
            foreach (var (lon, elevation) in new[] { (from, -2f), (to, -2f), (to, height), (from, height) })
            {
                float a = lon * MathF.PI / 180f, lat = elevation * MathF.PI / 180f;
                float r = Radius * 0.98f;
                b.Positions[v * 3] = r * MathF.Cos(lat) * MathF.Cos(a);
                b.Positions[v * 3 + 1] = r * MathF.Sin(lat);
                b.Positions[v * 3 + 2] = r * MathF.Cos(lat) * MathF.Sin(a);
                b.Colors[v * 4] = far.R;
                b.Colors[v * 4 + 1] = far.G;
                b.Colors[v * 4 + 2] = far.B;
                b.Colors[v * 4 + 3] = 255;
                v++;
            }
            b.Indices[i++] = first; b.Indices[i++] = (ushort)(first + 1); b.Indices[i++] = (ushort)(first + 2);
            b.Indices[i++] = first; b.Indices[i++] = (ushort)(first + 2); b.Indices[i++] = (ushort)(first + 3);
        }
        b.VertexCount = v;
        b.IndexCount = i;
        return b;
    }

    /// <summary>The far city's buildings: longitude from and to, and the height of each, in degrees.</summary>
    private static readonly (float From, float To, float Height)[] Skyline = MakeSkyline();

    private static (float, float, float)[] MakeSkyline()
    {
        var random = new Random(11);
        var list = new List<(float, float, float)>();
        for (float lon = 0; lon < 360f;)
        {
            float width = 2f + 5f * (float)random.NextDouble();
            float height = random.NextDouble() < 0.12 ? 3.2f + 2.2f * (float)random.NextDouble() : 0.6f + 2f * (float)random.NextDouble();
            list.Add((lon, MathF.Min(360f, lon + width), height));
            lon += width * (0.7f + 0.5f * (float)random.NextDouble());
        }
        return [.. list];
    }

    /// <summary>Draws the sky around the eye (raylib's space) into the current view, after its opaque scenery, leaving the depth buffer alone.</summary>
    public void Draw(Vector3 eye)
    {
        var projection = Rlgl.GetMatrixProjection();
        // Raylib's matrices are the transpose of System.Numerics ones: the third and fourth fields' rows are the
        // clip-space depth and distance.
        var far = projection;
        far.M31 = projection.M41 * FarDepth;
        far.M32 = projection.M42 * FarDepth;
        far.M33 = projection.M43 * FarDepth;
        far.M34 = projection.M44 * FarDepth;
        Rlgl.SetMatrixProjection(far);
        Rlgl.DisableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _mesh.Draw(_material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(eye)));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
    }

    public void Dispose() => _mesh.Dispose();
}
