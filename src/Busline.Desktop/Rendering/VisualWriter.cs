using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Rendering;

/// <summary>Turns one visual into triangles: opaque ones in one set, see-through ones and soft shadows in another.</summary>
internal sealed class VisualWriter
{
    private readonly ShapeEmitter _emitter;
    private readonly Dictionary<Visual, int> _seeds = new(ReferenceEqualityComparer.Instance);
    private int _nextSeed;

    public VisualWriter(ShapeEmitter emitter) => _emitter = emitter;

    public ShapeEmitter Emitter => _emitter;

    /// <summary>Forgets the figures' looks; the next scene hands them out afresh, in the order it is drawn.</summary>
    public void ForgetLooks()
    {
        _seeds.Clear();
        _nextSeed = 0;
    }

    /// <summary>Soft shadows under moving boxes whose bottom is this close to their model's ground.</summary>
    public const float ShadowReach = 1.0f;
    public const byte ShadowAlpha = 72;
    /// <summary>The longest a cast shadow gets, in metres, however low the sun.</summary>
    public const float MaxShadowLength = 7f;

    /// <summary>Static boxes whose bottom is this low stand on the ground: their bottom face is left out.</summary>
    public const float GroundedHeight = 0.2f;
    /// <summary>Cylinders thinner than this (metres) get six sides instead of twelve.</summary>
    public const float ThinDiameter = 0.5f;

    /// <summary>Writes the visual; moving ones (<paramref name="groundShadow"/>) also get a soft contact shadow.</summary>
    public void Write(Visual v, GeometrySet opaque, GeometrySet translucent, bool groundShadow = false) =>
        Write(v, v.Owner.Placement.WorldMatrix, opaque, translucent, groundShadow);

    /// <summary>Writes the visual at a given world matrix (its drawn placement, when that is not the stepped one).</summary>
    public void Write(Visual v, in Matrix4x4 world, GeometrySet opaque, GeometrySet translucent, bool groundShadow = false)
    {
        var size = v.Size;
        var into = v.Translucent ? translucent : opaque;
        byte alpha = v.Translucent ? ShapeEmitter.TranslucentAlpha : (byte)255;
        switch (v.Shape)
        {
            case ShapeKind.Box:
                Unit(into, v.Owner.IsStatic && Grounded(size, v, world) ? ShapeTemplates.GroundedBox : ShapeTemplates.Box, size, v, world, alpha);
                if (groundShadow && !v.Translucent) BoxShadow(translucent, v, world);
                break;
            case ShapeKind.Cylinder: Unit(into, Thin(size, world) ? ShapeTemplates.ThinCylinder : ShapeTemplates.Cylinder, size, v, world, alpha); break;
            case ShapeKind.Sphere: Unit(into, ShapeTemplates.Sphere, size, v, world, alpha); break;
            case ShapeKind.Plane: Unit(into, ShapeTemplates.Plane, new Vector3(size.X, 1, size.Z), v, world, alpha); break;
            case ShapeKind.Quad: Unit(into, ShapeTemplates.Quad, new Vector3(size.X, size.Y, 1), v, world, alpha); break;
            case ShapeKind.Capsule: Capsule(into, v, world, alpha); break;
            case ShapeKind.Person:
                var anim = v.Owner.GetComponentInParents<AnimationParameters>();
                PersonFigure.Emit(_emitter, into, translucent, v, world, anim, PersonLook.FromSeed(SeedOf(v)));
                break;
        }
    }

    /// <summary>An upright box whose bottom face lies at most <see cref="GroundedHeight"/> above y = 0.</summary>
    private static bool Grounded(Vector3 size, Visual v, in Matrix4x4 world)
    {
        if (world.M22 < 0.999f * new Vector3(world.M21, world.M22, world.M23).Length()) return false;
        var bottom = Vector3.Transform(v.Offset + new Vector3(0, -size.Y / 2, 0), world);
        return bottom.Y <= GroundedHeight;
    }

    private static bool Thin(Vector3 size, in Matrix4x4 world)
    {
        float sx = size.X * new Vector3(world.M11, world.M12, world.M13).Length();
        float sz = size.Z * new Vector3(world.M31, world.M32, world.M33).Length();
        return MathF.Max(sx, sz) < ThinDiameter;
    }

    private void Unit(GeometrySet into, ShapeTemplate t, Vector3 scale, Visual v, in Matrix4x4 world, byte alpha)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(v.Offset) * world;
        // Also turns away NaN sizes and placements, which would poison the baked bounds.
        if (!(MathF.Abs(m.GetDeterminant()) >= 1e-12f)) return;
        var (colour, glow) = Lit(v, _emitter.Light.Day.Darkness);
        _emitter.Emit(into, t, m, colour, glow, alpha);
    }

    /// <summary>The colour and glow a visual is drawn with at this darkness: lit windows and lamps turn to their night colour.</summary>
    internal static (Rgba Colour, float Glow) Lit(Visual v, float darkness)
    {
        if (v.NightColor is not { } night || darkness <= 0f) return (v.Color, v.Glow);
        var c = v.Color;
        static byte Mix(byte a, byte b, float t) => (byte)(a + (b - a) * t);
        return (new Rgba(Mix(c.R, night.R, darkness), Mix(c.G, night.G, darkness), Mix(c.B, night.B, darkness), c.A),
            v.Glow + (1f - v.Glow) * darkness);
    }

    /// <summary>
    /// The box's footprint laid flat just above the ground its model stands on (the root object's height): cheap
    /// contact shadows that keep a bus from floating.
    /// </summary>
    private void BoxShadow(GeometrySet into, Visual v, in Matrix4x4 world)
    {
        var size = v.Size;
        if (size.X * size.Z < 0.8f) return;
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(v.Offset) * world;
        float bottom = float.MaxValue, top = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            float y = Vector3.Transform(corner, m).Y;
            bottom = MathF.Min(bottom, y);
            top = MathF.Max(top, y);
        }
        var root = v.Owner;
        while (root.Parent != null) root = root.Parent;
        float ground = root.Placement.Position.Y;
        float height = bottom - ground;
        if (!(height >= -0.05f && height <= ShadowReach)) return;
        float spread = 1.06f + 0.1f * height;
        // The sun throws the shadow away from itself: the footprint grows along the sun's way by the length the
        // box's top casts, and moves half that far, so one quad covers the footprint and the cast top alike.
        var day = _emitter.Light.Day;
        var sun = day.SunDirection;
        float reach = MathF.Min(MaxShadowLength, (top - ground) / MathF.Max(0.25f, sun.Y)) * day.ShadowStrength;
        var away = new Vector2(-sun.X, -sun.Z);
        float awayLength = away.Length();
        away = awayLength > 1e-4f ? away / awayLength : Vector2.Zero;
        var ax = new Vector2(m.M11, m.M13);
        var az = new Vector2(m.M31, m.M33);
        float lx = ax.Length(), lz = az.Length();
        if (lx < 1e-5f || lz < 1e-5f) return;
        ax /= lx;
        az /= lz;
        float castX = Vector2.Dot(away, ax) * reach, castZ = Vector2.Dot(away, az) * reach;
        float sx = lx * spread + MathF.Abs(castX), sz = lz * spread + MathF.Abs(castZ);
        var centre = new Vector2(m.M41, m.M43) + away * (reach / 2);
        var flat = new Matrix4x4(
            ax.X * sx, 0, ax.Y * sx, 0,
            0, 1, 0, 0,
            az.X * sz, 0, az.Y * sz, 0,
            centre.X, ground + 0.03f, centre.Y, 1);
        if (!(MathF.Abs(flat.GetDeterminant()) >= 1e-9f)) return;
        float fade = 1f - 0.5f * MathF.Max(0, height) / ShadowReach;
        // A longer shadow spreads the same darkness thinner, so the cast ones read lighter than the contact ones.
        float thin = (lx * lz) / MathF.Max(1e-4f, sx * sz);
        byte alpha = (byte)(ShadowAlpha * fade * (0.55f + 0.45f * MathF.Sqrt(thin)) * (0.6f + 0.4f * day.ShadowStrength));
        _emitter.Emit(into, ShapeTemplates.Plane, flat, Rgba.Black, 1f, alpha);
    }

    private void Capsule(GeometrySet into, Visual v, in Matrix4x4 world, byte alpha)
    {
        var s = v.Size;
        float r = MathF.Min(0.5f * MathF.Min(s.X, s.Z), 0.5f * s.Y);
        float middle = s.Y - 2 * r;
        var at = Matrix4x4.CreateTranslation(v.Offset) * world;
        if (middle > 1e-4f)
        {
            var body = Matrix4x4.CreateScale(s.X, middle, s.Z) * at;
            if (MathF.Abs(body.GetDeterminant()) >= 1e-12f) _emitter.Emit(into, ShapeTemplates.OpenCylinder, body, v.Color, v.Glow, alpha);
        }
        var top = Matrix4x4.CreateScale(s.X, 2 * r, s.Z) * Matrix4x4.CreateTranslation(0, middle / 2, 0) * at;
        var bottom = Matrix4x4.CreateScale(s.X, -2 * r, s.Z) * Matrix4x4.CreateTranslation(0, -middle / 2, 0) * at;
        if (!(MathF.Abs(top.GetDeterminant()) >= 1e-12f)) return;
        _emitter.Emit(into, ShapeTemplates.Dome, top, v.Color, v.Glow, alpha);
        _emitter.Emit(into, ShapeTemplates.Dome, bottom, v.Color, v.Glow, alpha);
    }

    private int SeedOf(Visual v)
    {
        if (!_seeds.TryGetValue(v, out int seed))
        {
            seed = ++_nextSeed;
            _seeds[v] = seed;
        }
        return seed;
    }
}
