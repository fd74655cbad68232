using System.Numerics;
using Busline.Engine;
using Busline.Traffic;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>
/// The sounds of the bus and the street around it: the player's horn (its key and gamepad button), the
/// reversing beep, the air brake's hiss as the bus comes to rest, the engines of the nearest cars and their
/// horns, loud and panned by where they are from the bus, and the crossings' ticking while people may cross.
/// Every source is an ordinary one, so the settings' volumes and the pause hold for all of them.
/// </summary>
public sealed class StreetSounds : Behaviour
{
    private const float EngineReach = 45f;
    private const float HornReach = 90f;
    private const float CrossingReach = 35f;
    private const float RestSpeed = 0.15f;
    private const float MovingSpeed = 2f;

    public StreetLife? life;
    public AudioSource? horn, reverse, airBrake, crossing;
    public AudioSource[] engines = [];
    public AudioSource[] horns = [];

    private int[] _hornsHeard = [];
    private int _nextHorn;
    private bool _moving;

    protected override void OnFrame()
    {
        VehicleController? bus = life?.Bus;
        if (bus == null)
            return;
        bool driving = bus.IsDriving;
        Toggle(horn, driving && Runtime.Bindings.IsHeld(Input, DriverActions.Horn));
        Toggle(reverse, driving && bus.Reversing && MathF.Abs(bus.Speed) > 0.05f);
        float speed = MathF.Abs(bus.Speed);
        if (speed > MovingSpeed)
            _moving = true;
        else if (_moving && speed < RestSpeed)
        {
            _moving = false;
            airBrake?.Play();
        }
        if (life is not { Traffic: { } traffic })
            return;
        var p = bus.Placement;
        Vector2 at = new(p.Position.X, p.Position.Z), right = new(p.Right.X, p.Right.Z);
        Engines(traffic, at, right);
        Horns(traffic, at, right);
        Crossing(traffic, at);
    }

    /// <summary>The nearest cars within reach each get one of the engine sources.</summary>
    private void Engines(TrafficSim traffic, Vector2 at, Vector2 right)
    {
        for (int e = 0; e < engines.Length; e++)
        {
            TrafficVehicle? nearest = null;
            float best = EngineReach * EngineReach;
            // By index: a foreach over the list's interface makes an enumerator object, a few every frame.
            var vehicles = traffic.Vehicles;
            for (int k = 0; k < vehicles.Count; k++)
            {
                var v = vehicles[k];
                if (!v.Active || Taken(v, e))
                    continue;
                float d2 = Vector2.DistanceSquared(v.Position, at);
                if (d2 < best)
                {
                    best = d2;
                    nearest = v;
                }
            }
            _chosen[e] = nearest?.Index ?? -1;
            AudioSource source = engines[e];
            if (nearest == null)
            {
                Toggle(source, false);
                continue;
            }
            float d = MathF.Sqrt(best), near = 1 - d / EngineReach;
            source.Volume = 0.35f * near * near;
            source.Pitch = 0.8f + 0.6f * Math.Clamp(nearest.Speed / 14f, 0, 1) + 0.1f * Math.Clamp(nearest.Acceleration, 0, 1);
            source.Pan = Side(nearest.Position - at, right);
            Toggle(source, true);
        }
    }

    private readonly int[] _chosen = new int[8];

    private bool Taken(TrafficVehicle v, int before)
    {
        for (int k = 0; k < before; k++)
            if (_chosen[k] == v.Index)
                return true;
        return false;
    }

    /// <summary>A car that starts its horn within earshot gets the next horn source.</summary>
    private void Horns(TrafficSim traffic, Vector2 at, Vector2 right)
    {
        if (_hornsHeard.Length != traffic.Vehicles.Count)
            _hornsHeard = new int[traffic.Vehicles.Count];
        var vehicles = traffic.Vehicles;
        for (int k = 0; k < vehicles.Count; k++)
        {
            var v = vehicles[k];
            if (v.HornCount == _hornsHeard[v.Index])
                continue;
            _hornsHeard[v.Index] = v.HornCount;
            float d = Vector2.Distance(v.Position, at);
            if (!v.Active || d > HornReach || horns.Length == 0)
                continue;
            AudioSource source = horns[_nextHorn++ % horns.Length];
            float near = 1 - d / HornReach;
            source.Volume = 0.2f + 0.6f * near * near;
            source.Pan = Side(v.Position - at, right);
            source.Pitch = 0.9f + 0.05f * (v.Index % 5);
            source.Play();
        }
    }

    /// <summary>The crossings of the nearest junction tick while people may cross there.</summary>
    private void Crossing(TrafficSim traffic, Vector2 at)
    {
        if (crossing == null)
            return;
        int nearest = -1;
        float best = CrossingReach * CrossingReach;
        for (int j = 0; j < traffic.Map.JunctionCount; j++)
        {
            float d2 = Vector2.DistanceSquared(traffic.Map.JunctionPosition(j), at);
            if (d2 < best)
            {
                best = d2;
                nearest = j;
            }
        }
        bool walking = nearest >= 0 && traffic.Signals.Walking(traffic.Time, traffic.Map.JunctionOffsetOf(nearest), out _);
        crossing.Volume = walking ? 0.35f * (1 - MathF.Sqrt(best) / CrossingReach) : 0;
        Toggle(crossing, walking);
    }

    private static float Side(Vector2 offset, Vector2 right)
    {
        float d = offset.Length();
        return d < 1e-3f ? 0 : Math.Clamp(Vector2.Dot(offset, right) / d, -1, 1) * 0.8f;
    }

    private static void Toggle(AudioSource? source, bool on)
    {
        if (source == null || source.IsPlaying == on)
            return;
        if (on)
            source.Play();
        else
            source.Stop();
    }
}
