/*
 * Emits a person as scaled boxes into the opaque set and up to two flat discs into the shadow set.
 * Emit works in a frame with its origin at the feet and builds row-vector matrices, in which the
 * leftmost factor acts first. Limb and Foot get the same pivot and angle, so shoes and hands
 * follow their legs and arms. Nothing is kept between calls: the pose comes from the arguments,
 * and the cast shadow from the emitter's light.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Rendering;

/// <summary>
/// A low-poly walking figure filling the visual's box (shoulder width x, height y, depth z, centred on its offset,
/// so its feet are at the bottom of the box), facing the object's forward (+z), posed from its animation
/// parameters: legs and arms swing with the walk phase while it walks.
/// </summary>
internal static class PersonFigure
{
    public const float LegSwingDegrees = 30f;
    public const float ArmSwingDegrees = 24f;

    public static void Emit(ShapeEmitter emitter, GeometrySet opaque, GeometrySet shadows, Visual v, in Matrix4x4 objectWorld,
        AnimationParameters? anim, PersonLook look)
    {
        var size = v.Size;
        float w = size.X, h = size.Y, d = size.Z;
        // The comparison is negated so that a NaN size fails it too; such a figure emits nothing.
        if (!(w > 0 && h > 0 && d > 0) || !float.IsFinite(w + h + d + v.Offset.X + v.Offset.Y + v.Offset.Z)) return;
        if (!float.IsFinite(objectWorld.M41 + objectWorld.M42 + objectWorld.M43 + objectWorld.M11 + objectWorld.M22 + objectWorld.M33)) return;
        bool walking = anim is { IsWalking: true };
        float phase = walking && float.IsFinite(anim!.WalkPhase) ? anim.WalkPhase : 0f;
        // One unit of phase is a whole stride: 0.25 gives a swing of 1 (legs at 30 degrees), 0.5
        // gives 0 and 0.75 gives -1. Standing uses phase 0, so the limbs hang straight.
        float swing = MathF.Sin(2 * MathF.PI * phase);
        // Highest as the legs pass each other and zero at full swing, so the body rises twice a
        // stride; at h = 1.8 by about 0.032.
        float bob = walking ? 0.018f * h * MathF.Abs(MathF.Cos(2 * MathF.PI * phase)) : 0f;

        // The figure's own frame: origin at the feet, between them.
        var figure = Matrix4x4.CreateTranslation(v.Offset + new Vector3(0, -h / 2, 0)) * objectWorld;
        // Body parts use this bobbing frame, while the shadows use the figure's own and stay on
        // the ground.
        var body = Matrix4x4.CreateTranslation(0, bob, 0) * figure;
        float glow = v.Glow;

        float hip = 0.48f * h;
        float legLength = hip;
        var legSize = new Vector3(0.26f * w, legLength, 0.5f * d);
        float legX = 0.15f * w;
        // A positive angle swings the lower end backwards (-z). Arms take the opposite sign to the
        // leg on their side.
        float legAngle = LegSwingDegrees * swing * MathF.PI / 180f;
        Limb(emitter, opaque, legSize, new Vector3(-legX, hip, 0), legAngle, body, look.Trousers, glow);
        Limb(emitter, opaque, legSize, new Vector3(legX, hip, 0), -legAngle, body, look.Trousers, glow);
        var shoe = new Vector3(0.28f * w, 0.05f * h, 0.75f * d);
        Foot(emitter, opaque, shoe, new Vector3(-legX, hip, 0), legAngle, legLength, d, body, look.Shoes, glow);
        Foot(emitter, opaque, shoe, new Vector3(legX, hip, 0), -legAngle, legLength, d, body, look.Shoes, glow);

        float shoulder = 0.80f * h;
        // Runs from 0.465h to 0.815h, overlapping the tops of the legs by 0.015h so no gap opens
        // at the hip.
        var torso = Matrix4x4.CreateScale(0.72f * w, shoulder - hip + 0.03f * h, 0.72f * d)
            * Matrix4x4.CreateTranslation(0, (hip + shoulder) / 2, 0) * body;
        emitter.Emit(opaque, ShapeTemplates.Box, torso, v.Color, glow, 255);

        var armSize = new Vector3(0.17f * w, 0.36f * h, 0.34f * d);
        // Half the torso's width plus half an arm's, so the arms touch its sides.
        float armX = 0.36f * w + armSize.X / 2;
        float armAngle = ArmSwingDegrees * swing * MathF.PI / 180f;
        Limb(emitter, opaque, armSize, new Vector3(-armX, shoulder - 0.01f * h, 0), -armAngle, body, v.Color, glow);
        Limb(emitter, opaque, armSize, new Vector3(armX, shoulder - 0.01f * h, 0), armAngle, body, v.Color, glow);
        var hand = new Vector3(0.15f * w, 0.06f * h, 0.3f * d);
        // The extra half hand cancels the one Foot adds, which centres the hand on the arm's end.
        Foot(emitter, opaque, hand, new Vector3(-armX, shoulder - 0.01f * h, 0), -armAngle, armSize.Y + hand.Y / 2, 0, body, look.Skin, glow);
        Foot(emitter, opaque, hand, new Vector3(armX, shoulder - 0.01f * h, 0), armAngle, armSize.Y + hand.Y / 2, 0, body, look.Skin, glow);

        float headH = 0.15f * h;
        float headY = shoulder + 0.03f * h + headH / 2;
        // The limit from the head's height keeps a wide box from giving a wide head.
        float headW = MathF.Min(0.46f * w, 0.9f * headH);
        var head = Matrix4x4.CreateScale(headW, headH, MathF.Min(0.85f * d, headH)) * Matrix4x4.CreateTranslation(0, headY, 0) * body;
        emitter.Emit(opaque, ShapeTemplates.Box, head, look.Skin, glow, 255);
        var hair = Matrix4x4.CreateScale(headW * 1.08f, headH * 0.32f, MathF.Min(0.85f * d, headH) * 1.08f)
            * Matrix4x4.CreateTranslation(0, headY + headH * 0.38f, -0.01f * d) * body;
        emitter.Emit(opaque, ShapeTemplates.Box, hair, look.Hair, glow, 255);
        var back = Matrix4x4.CreateScale(headW * 1.06f, headH * 0.6f, 0.12f * headH)
            * Matrix4x4.CreateTranslation(0, headY + headH * 0.12f, -MathF.Min(0.85f * d, headH) / 2) * body;
        emitter.Emit(opaque, ShapeTemplates.Box, back, look.Hair, glow, 255);

        var shadow = Matrix4x4.CreateScale(1.3f * w, 1f, 1.3f * w) * Matrix4x4.CreateTranslation(0, 0.02f, 0) * figure;
        emitter.Emit(shadows, ShapeTemplates.Disc, shadow, Rgba.Black, 1f, 70);
        CastShadow(emitter, shadows, figure, w, h);
    }

    /// <summary>The figure's shadow thrown away from the sun: a long thin ellipse from its feet.</summary>
    private static void CastShadow(ShapeEmitter emitter, GeometrySet shadows, in Matrix4x4 figure, float w, float h)
    {
        var day = emitter.Light.Day;
        var sun = day.SunDirection;
        // The floor of 0.25 bounds the stretch to four heights and avoids dividing by zero when
        // the sun is at or below the horizon.
        float reach = MathF.Min(VisualWriter.MaxShadowLength, h / MathF.Max(0.25f, sun.Y)) * day.ShadowStrength;
        var away = new Vector2(-sun.X, -sun.Z);
        // With the sun overhead there is no direction to throw the shadow in, and normalizing a
        // zero vector would give NaN.
        if (reach < 0.3f || away.LengthSquared() < 1e-6f) return;
        away = Vector2.Normalize(away);
        var feet = new Vector3(figure.M41, figure.M42 + 0.025f, figure.M43);
        var centre = feet + new Vector3(away.X, 0, away.Y) * (reach / 2);
        // The first row stretches the disc along the shadow and the third across it; using only
        // the figure's position keeps it level however the figure is turned.
        var m = new Matrix4x4(
            away.X * reach, 0, away.Y * reach, 0,
            0, 1, 0, 0,
            -away.Y * 0.55f * w, 0, away.X * 0.55f * w, 0,
            centre.X, centre.Y, centre.Z, 1);
        if (!(MathF.Abs(m.GetDeterminant()) >= 1e-9f)) return;
        emitter.Emit(shadows, ShapeTemplates.Disc, m, Rgba.Black, 1f, (byte)(44 + 16 * day.ShadowStrength));
    }

    /// <summary>A box hanging from a pivot, swung about the figure's x axis.</summary>
    private static void Limb(ShapeEmitter e, GeometrySet into, Vector3 size, Vector3 pivot, float angle, in Matrix4x4 body, Rgba color, float glow)
    {
        // The box is lowered by half its height before the rotation, so it turns about its top end
        // rather than its middle.
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, -size.Y / 2, 0)
            * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(pivot) * body;
        e.Emit(into, ShapeTemplates.Box, m, color, glow, 255);
    }

    /// <summary>A small box at the far end of a limb (a shoe, a hand), pushed forward by the given depth.</summary>
    private static void Foot(ShapeEmitter e, GeometrySet into, Vector3 size, Vector3 pivot, float angle, float length, float depth, in Matrix4x4 body, Rgba color, float glow)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, -length + size.Y / 2, 0.12f * depth)
            * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(pivot) * body;
        e.Emit(into, ShapeTemplates.Box, m, color, glow, 255);
    }
}
