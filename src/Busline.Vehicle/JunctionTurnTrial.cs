using System.Numerics;
using Busline.Engine;

namespace Busline.Vehicle;

/// <summary>
/// A 90° right turn into the near lane of a junction, driven on the keyboard as a player drives it: the arrow
/// keys only, pressed and let go as the lane ahead asks, each press held at least a tenth of a second, and W and
/// S holding a speed. The bus starts at rest on the near lane's centre line (x = 0, heading +z), gets up to
/// speed, follows an arc of the junction's radius and drives on along the cross street. It is how the steering
/// is tuned: whether the lock at junction speeds is wide enough and the self-centring quick enough for the bus
/// to keep its lane.
/// </summary>
public static class JunctionTurnTrial
{
    /// <summary>The near lane's arc through a junction (rear axle line).</summary>
    public const float Radius = 11f;
    /// <summary>Half a lane: the lane line on one side, the kerb on the other.</summary>
    public const float HalfLane = 1.75f;
    /// <summary>From the near lane's centre to the road's centre line, beyond which the oncoming lanes are.</summary>
    public const float ToCentreLine = 5.25f;
    private const float TurnAt = 45f;
    private const float RunOut = 40f;
    private const float MinHold = 0.1f;
    private const float Band = 0.08f;

    /// <summary>Drives the turn with the bus and controls of a scene stepped by <paramref name="host"/>; the bus starts at the origin facing +z.</summary>
    public static JunctionTurnResult Run(HeadlessHost host, VehicleController bus, float kmh)
    {
        var input = host.Runtime.Input;
        var t = bus.Tuning;
        float target = kmh / 3.6f, dt = host.FrameTime;
        var centre = new Vector2(Radius, TurnAt);
        float held = 0f, peakAngle = 0f, minSpeed = float.MaxValue, worstOff = 0f, oncoming = float.MaxValue, kerb = float.MaxValue;
        float exitOffset = float.NaN, turnSpeed = float.NaN;
        int keys = 0;
        for (float time = 0; time < 60f; time += dt)
        {
            var place = bus.Placement;
            Vector2 f = Flat(place.Forward);
            Vector2 rear = Flat(place.TransformPoint(new Vector3(0, 0, t.RearAxleZ)));
            float v = bus.Speed;

            // Speed on the pedals: throttle below the speed, a touch of brake well above it.
            input.SetKey(Key.W, v < target - 0.15f);
            input.SetKey(Key.S, v > target + 0.8f);

            // Steering: look a little way down the lane, see how much lock that asks for, and press or let go.
            float ahead = Math.Clamp(4f + 0.6f * MathF.Abs(v), 5f, 12f);
            Vector2 aim = PointAhead(rear, ahead, centre);
            Vector2 to = aim - rear, right = new(f.Y, -f.X);
            float alpha = MathF.Atan2(Vector2.Dot(right, to), Vector2.Dot(f, to));
            float wanted = MathF.Atan(2f * t.Wheelbase * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f)) * 180f / MathF.PI;
            float share = wanted / bus.SteerLimit(v);
            held += dt;
            if (held >= MinHold)
            {
                int next = KeyFor(keys, share, bus.SteerInput);
                if (next != keys) held = 0;
                keys = next;
            }
            input.SetKey(Key.D, keys > 0);
            input.SetKey(Key.A, keys < 0);
            host.Frame();

            place = bus.Placement;
            rear = Flat(place.TransformPoint(new Vector3(0, 0, t.RearAxleZ)));
            peakAngle = MathF.Max(peakAngle, MathF.Abs(bus.SteerAngle));
            if (rear.Y > TurnAt - 2f && rear.X < Radius + 2f) minSpeed = MathF.Min(minSpeed, bus.Speed);
            if (float.IsNaN(turnSpeed) && rear.Y >= TurnAt) turnSpeed = bus.Speed;
            worstOff = MathF.Max(worstOff, MathF.Abs(Lateral(rear, centre)));
            foreach (var c in Corners(place, t.Width / 2, t.Length / 2, t.Length / 2))
                oncoming = MathF.Min(oncoming, ToCentreLine - Lateral(c, centre));
            foreach (var c in Corners(place, t.Track / 2, t.FrontAxleZ, -t.RearAxleZ))
                kerb = MathF.Min(kerb, HalfLane + Lateral(c, centre));
            if (rear.X > Radius + 15f && float.IsNaN(exitOffset)) exitOffset = Lateral(rear, centre);
            if (rear.X > Radius + RunOut) break;
        }
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.D, false);
        return new JunctionTurnResult(kmh, turnSpeed * 3.6f, minSpeed * 3.6f, peakAngle, bus.SteerLimit(target), worstOff, oncoming, kerb, exitOffset);
    }

    /// <summary>
    /// The key to hold for a wanted share of full lock, with the wheel at <paramref name="wheel"/>: a key stays down
    /// until the wheel has gone past what is wanted, and is pressed again once it has fallen short, so the wheel
    /// swings about the wanted share instead of sitting below it.
    /// </summary>
    public static int KeyFor(int held, float wanted, float wheel)
    {
        if (held > 0) return wheel > wanted + Band ? 0 : 1;
        if (held < 0) return wheel < wanted - Band ? 0 : -1;
        if (wheel < wanted - Band && wanted > 0) return 1;
        if (wheel > wanted + Band && wanted < 0) return -1;
        // Straightening on its own: a key against it only when the wheel has swung well past the other way.
        if (wheel < wanted - Band) return wheel < 0 && wanted > wheel + 2 * Band ? 1 : 0;
        if (wheel > wanted + Band) return wheel > 0 && wanted < wheel - 2 * Band ? -1 : 0;
        return 0;
    }

    /// <summary>
    /// How far a point lies to the left of the lane's centre (positive towards the oncoming lanes): before the
    /// turn along the first street, in the junction's quarter round the arc, after it along the cross street.
    /// </summary>
    public static float Lateral(Vector2 p, Vector2 centre)
    {
        if (p.Y < centre.Y) return -p.X;
        if (p.X > centre.X) return p.Y - (centre.Y + Radius);
        return Vector2.Distance(p, centre) - Radius;
    }

    private static Vector2 PointAhead(Vector2 rear, float ahead, Vector2 centre)
    {
        // Place along the lane: the first street, then the arc, then the cross street.
        float arcLength = MathF.PI / 2 * Radius;
        float s;
        if (rear.Y < centre.Y) s = rear.Y;
        else if (rear.X > centre.X) s = centre.Y + arcLength + (rear.X - centre.X);
        else
        {
            Vector2 d = rear - centre;
            float a = MathF.Atan2(d.Y, -d.X);
            s = centre.Y + Math.Clamp(a, 0f, MathF.PI / 2) * Radius;
        }
        s += ahead;
        if (s <= centre.Y) return new Vector2(0, s);
        if (s >= centre.Y + arcLength) return new Vector2(centre.X + s - centre.Y - arcLength, centre.Y + Radius);
        float angle = (s - centre.Y) / Radius;
        return centre + new Vector2(-MathF.Cos(angle), MathF.Sin(angle)) * Radius;
    }

    private static IEnumerable<Vector2> Corners(Placement place, float half, float front, float back)
    {
        yield return Flat(place.TransformPoint(new Vector3(-half, 0, front)));
        yield return Flat(place.TransformPoint(new Vector3(half, 0, front)));
        yield return Flat(place.TransformPoint(new Vector3(-half, 0, -back)));
        yield return Flat(place.TransformPoint(new Vector3(half, 0, -back)));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
