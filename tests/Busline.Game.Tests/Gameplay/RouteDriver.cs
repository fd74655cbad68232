using System.Numerics;
using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Tests.Gameplay;

/// <summary>
/// A test's driver: follows a polyline on the ground by steering toward a point ahead of the rear axle, and slows
/// to a stop on its last point. It drives through the driving controls' external input, as any driver does.
/// </summary>
internal sealed class RouteDriver
{
    private readonly IReadOnlyList<Vector2> _points;
    private readonly VehicleController _bus;
    private readonly DriveControls _controls;
    private int _segment;

    public RouteDriver(IReadOnlyList<Vector2> points, VehicleController bus, DriveControls controls)
    {
        _points = points;
        _bus = bus;
        _controls = controls;
    }

    public float Cruise { get; init; } = 7f;
    public float TurnSpeed { get; init; } = 4f;
    public float Lookahead { get; init; } = 7f;

    public float Remaining { get; private set; } = float.MaxValue;

    /// <summary>Sets this frame's input; true once the bus stands still at the end of the route.</summary>
    public bool Drive()
    {
        var p = _bus.Placement;
        var f3 = p.Forward;
        var forward = Vector2.Normalize(new Vector2(f3.X, f3.Z));
        var tuning = _bus.Tuning;
        var rear = new Vector2(p.Position.X, p.Position.Z) + forward * tuning.RearAxleZ;
        var centre = new Vector2(p.Position.X, p.Position.Z);

        while (_segment < _points.Count - 2 && Progress(centre, _segment) >= 1f) _segment++;
        Remaining = RemainingFrom(centre);
        var target = PointAhead(centre, Lookahead);

        var to = target - rear;
        // Positive to the right: the ground is left-handed seen from above, right of +z is +x.
        var right = new Vector2(forward.Y, -forward.X);
        float alpha = MathF.Atan2(Vector2.Dot(right, to), Vector2.Dot(forward, to));
        float delta = MathF.Atan(2f * tuning.Wheelbase * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f));
        float steer = Math.Clamp(delta * 180f / MathF.PI / tuning.MaxSteerAngle, -1f, 1f);

        float speed = _bus.Speed;
        // Slow for a bend ahead, as a driver would: a kerb-lane turn is tight for a bus.
        var soon = PointAhead(centre, 4f) - centre;
        var later = PointAhead(centre, 22f) - PointAhead(centre, 12f);
        float bend = MathF.Abs(MathF.Atan2(soon.X * later.Y - soon.Y * later.X, Vector2.Dot(soon, later)));
        float cruise = bend > 0.3f ? TurnSpeed : Cruise;
        float wanted = MathF.Min(cruise, MathF.Sqrt(2f * 1.2f * MathF.Max(Remaining - 0.5f, 0f)));
        float throttle = 0, brake = 0;
        if (Remaining < 0.8f || speed > wanted + 0.4f) brake = Remaining < 0.8f ? 1f : Math.Clamp((speed - wanted) * 0.6f, 0.2f, 1f);
        else throttle = Math.Clamp((wanted - speed) * 0.5f + 0.25f, 0f, 1f);
        _controls.External = new DriveInput(steer, throttle, brake, false);
        return Remaining < 0.8f && MathF.Abs(speed) < 0.05f;
    }

    public void Release() => _controls.External = null;

    /// <summary>Holds the brakes (standing in a stop bay while the parking countdown runs).</summary>
    public void Hold() => _controls.External = new DriveInput(0, 0, 1, false);

    private float Progress(Vector2 p, int k)
    {
        var a = _points[k];
        var d = _points[k + 1] - a;
        float len2 = d.LengthSquared();
        return len2 < 1e-6f ? 1f : Vector2.Dot(p - a, d) / len2;
    }

    private Vector2 Projection(Vector2 p, int k)
    {
        var a = _points[k];
        return a + (_points[k + 1] - a) * Math.Clamp(Progress(p, k), 0f, 1f);
    }

    private float RemainingFrom(Vector2 p)
    {
        float sum = Vector2.Distance(Projection(p, _segment), _points[_segment + 1]);
        for (int k = _segment + 1; k < _points.Count - 1; k++) sum += Vector2.Distance(_points[k], _points[k + 1]);
        // Past the end of the last piece counts as overshooting: negative.
        if (_segment == _points.Count - 2 && Progress(p, _segment) > 1f) sum = -Vector2.Distance(p, _points[^1]);
        return sum;
    }

    private Vector2 PointAhead(Vector2 p, float distance)
    {
        var at = Projection(p, _segment);
        for (int k = _segment; k < _points.Count - 1; k++)
        {
            float left = Vector2.Distance(at, _points[k + 1]);
            if (left >= distance) return at + Vector2.Normalize(_points[k + 1] - at) * distance;
            distance -= left;
            at = _points[k + 1];
        }
        var last = _points[^1] - _points[^2];
        return _points[^1] + Vector2.Normalize(last) * distance;
    }
}
