using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Rain as falling streaks in a box round the eye: a fixed scatter of drops that repeats every
/// <see cref="Span"/> metres, so the drops stay put in the world while the camera moves and cost the same anywhere.
/// Drawn as lines after the see-through geometry, without writing depth.
/// </summary>
internal sealed class RainStreaks
{
    public const int Count = 420;
    public const float Span = 36f;
    public const float Height = 14f;
    public const float FallSpeed = 11f;
    public const float StreakLength = 0.7f;
    private static readonly Vector3 Slant = new(0.9f, -FallSpeed, 0.5f);

    private readonly Vector3[] _drops = new Vector3[Count];

    public RainStreaks()
    {
        var random = new Random(7);
        for (int i = 0; i < Count; i++)
            _drops[i] = new Vector3((float)random.NextDouble() * Span, (float)random.NextDouble() * Height, (float)random.NextDouble() * Span);
    }

    /// <summary>Where drop <paramref name="i"/> is at a time, near an eye in raylib's space.</summary>
    public Vector3 DropAt(int i, Vector3 eye, double time)
    {
        var d = _drops[i];
        float fall = (float)((time * FallSpeed + d.Y * 7.3) % Height);
        float y = eye.Y + Height * 0.6f - fall;
        float drift = fall / FallSpeed;
        float x = Wrap(d.X + Slant.X * drift, eye.X);
        float z = Wrap(d.Z + Slant.Z * drift, eye.Z);
        return new Vector3(x, y, z);
    }

    private static float Wrap(float p, float around) => p + Span * MathF.Round((around - p) / Span);

    public void Draw(Vector3 eye, double time, float darkness)
    {
        byte light = (byte)(200 - 110 * darkness);
        var colour = new Color(light, (byte)(light + 8), (byte)(light + 20), (byte)110);
        var step = Vector3.Normalize(Slant) * StreakLength;
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 0; i < Count; i++)
        {
            var p = DropAt(i, eye, time);
            if (p.Y < 0f) continue;
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
            Rlgl.Vertex3f(p.X - step.X, p.Y - step.Y, p.Z - step.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
