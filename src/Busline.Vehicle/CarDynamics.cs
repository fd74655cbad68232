using System.Numerics;

namespace Busline.Vehicle;

/// <summary>
/// A bus seen from above: drive on the rear wheels, brakes and resistance along the bus, and per wheel a
/// sideways impulse that cancels sliding up to what the tyre can hold. Several passes over the wheels let the
/// four constraints settle together, which is what makes the bus follow its front wheels instead of drifting.
/// </summary>
public static class CarDynamics
{
    public const float Gravity = 9.81f;
    public const int Passes = 4;
    private const int Wheels = 4;

    public static void Step(VehicleTuning tuning, ref PlanarMotion motion, Vector2 forward, AxleCommand command, float dt)
    {
        float mass = tuning.Mass, inertia = tuning.Inertia, half = tuning.Track / 2;
        Vector2 f = forward, r = new(f.Y, -f.X);

        Vector2 drive = f * (command.DriveForce * dt * 0.5f);
        Vector2 rear = f * tuning.RearAxleZ;
        ApplyImpulse(ref motion, drive, rear - r * half, mass, inertia);
        ApplyImpulse(ref motion, drive, rear + r * half, mass, inertia);

        // Brakes and resistance never push the bus backwards: they take away at most the speed it has.
        float vf = Vector2.Dot(motion.Velocity, f);
        float decel = command.BrakeDeceleration + tuning.RollingResistance + tuning.Drag * vf * vf;
        float dv = MathF.Min(MathF.Abs(vf), decel * dt);
        motion.Velocity -= f * (MathF.Sign(vf) * dv);

        Ackermann(command.SteerRadians, tuning.Wheelbase, tuning.Track, out float left, out float right);
        float frontShare = Math.Clamp(-tuning.RearAxleZ / tuning.Wheelbase, 0.2f, 0.8f);
        float frontCap = tuning.FrontGrip * mass * Gravity * frontShare / 2 * dt;
        float rearCap = tuning.RearGrip * (command.Handbrake ? 0.7f : 1f) * mass * Gravity * (1 - frontShare) / 2 * dt;

        Span<Vector2> at = stackalloc Vector2[Wheels];
        Span<Vector2> side = stackalloc Vector2[Wheels];
        Span<float> cap = stackalloc float[Wheels];
        Span<float> total = stackalloc float[Wheels];
        Vector2 front = f * tuning.FrontAxleZ;
        at[0] = front - r * half; side[0] = Lateral(f, r, left); cap[0] = frontCap;
        at[1] = front + r * half; side[1] = Lateral(f, r, right); cap[1] = frontCap;
        at[2] = rear - r * half; side[2] = r; cap[2] = rearCap;
        at[3] = rear + r * half; side[3] = r; cap[3] = rearCap;
        total.Clear();

        for (int pass = 0; pass < Passes; pass++)
            for (int i = 0; i < Wheels; i++)
            {
                Vector2 n = side[i];
                float arm = Vector2.Dot(PlanarMotion.Lever(at[i]), n);
                float slip = Vector2.Dot(motion.VelocityAt(at[i]), n);
                float lambda = -slip / (1f / mass + arm * arm / inertia);
                // The cap holds for the whole step, so it bounds the sum over the passes, not each pass.
                float next = Math.Clamp(total[i] + lambda, -cap[i], cap[i]);
                lambda = next - total[i];
                total[i] = next;
                motion.Velocity += n * (lambda / mass);
                motion.AngularVelocity += lambda * arm / inertia;
            }
    }

    public static void ApplyImpulse(ref PlanarMotion motion, Vector2 impulse, Vector2 at, float mass, float inertia)
    {
        motion.Velocity += impulse / mass;
        motion.AngularVelocity += Vector2.Dot(impulse, PlanarMotion.Lever(at)) / inertia;
    }

    /// <summary>
    /// Front wheel angles (positive to the right) that share one turning centre on the rear axle's line, so that
    /// neither front tyre scrubs: the inner wheel turns more.
    /// </summary>
    public static void Ackermann(float steer, float wheelbase, float track, out float left, out float right)
    {
        float a = MathF.Abs(steer);
        if (a < 1e-4f)
        {
            left = right = steer;
            return;
        }
        float radius = wheelbase / MathF.Tan(a), half = track / 2;
        float inner = MathF.Atan2(wheelbase, MathF.Max(radius - half, 0.01f));
        float outer = MathF.Atan2(wheelbase, radius + half);
        if (steer > 0) { right = inner; left = outer; }
        else { left = -inner; right = -outer; }
    }

    /// <summary>The sideways direction of a wheel turned by angle a (positive to the right) from the bus's forward.</summary>
    private static Vector2 Lateral(Vector2 f, Vector2 r, float a) => r * MathF.Cos(a) - f * MathF.Sin(a);
}
