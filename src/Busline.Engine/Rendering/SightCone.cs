using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// The room a camera keeps clear to its subject: a cone from the eye that reaches <see cref="Radius"/> wide at the
/// subject's point. Still scenery inside it, above the ground, is drawn faded, so a crown, a wall or a post never
/// hides the bus. An orthographic view keeps a cylinder instead (a cone from very far along its view).
/// </summary>
public readonly record struct SightCone(Vector3 From, Vector3 Subject, float Radius)
{
    /// <summary>Roads, kerbs and pavements lie below this and are never faded.</summary>
    public const float GroundTop = 0.3f;

    /// <summary>How far behind an orthographic view its cone starts, so that it is a cylinder for all that matters.</summary>
    public const float OrthographicReach = 2000f;

    /// <summary>The cone of a lens seen from a world matrix of its camera; null when it keeps nothing in sight.</summary>
    public static SightCone? Of(CameraLens lens, in Matrix4x4 cameraWorld)
    {
        if (lens.Subject is not { IsDestroyed: false } s || !s.ActiveInHierarchy || !(lens.SubjectRadius > 0)) return null;
        var subject = s.Placement.Position + new Vector3(0, lens.SubjectHeight, 0);
        var eye = cameraWorld.Translation;
        if (lens.Orthographic)
        {
            var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, cameraWorld));
            eye = subject - forward * OrthographicReach;
        }
        if (!float.IsFinite(eye.X + eye.Y + eye.Z + subject.X + subject.Y + subject.Z) || Vector3.DistanceSquared(eye, subject) < 1e-4f)
            return null;
        return new SightCone(eye, subject, lens.SubjectRadius);
    }

    /// <summary>Whether a point of the still scenery is drawn faded.</summary>
    public bool Fades(Vector3 p)
    {
        if (p.Y <= GroundTop) return false;
        var axis = Subject - From;
        float len = axis.Length();
        var dir = axis / len;
        var rel = p - From;
        float t = Vector3.Dot(rel, dir);
        if (t <= 0 || t >= len) return false;
        return (rel - dir * t).Length() < Radius * t / len;
    }
}
