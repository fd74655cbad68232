/*
 * Moves the bus along z once per frame: OnFrame picks a target speed, eases Speed towards it,
 * advances the position, then poses the wheels and door leaves to match. Parts has to be assigned
 * before the first frame, since the wheel and door loops read it. The timed stop and ToggleDoors
 * both go through SetDoors, and open doors hold the bus still.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Demo;

/// <summary>Drives the demo bus down the street, stops at the shelter with its doors open, and starts over.</summary>
public sealed class DemoBusDriver : Behaviour
{
    public const float CruiseSpeed = 9f;
    public const float StartZ = -95f;
    public const float EndZ = 100f;
    public const float DwellSeconds = 4f;

    internal DemoBusModel.Parts Parts { get; set; } = null!;
    public AudioSource? Engine { get; set; }
    public AudioSource? DoorOpen { get; set; }
    public AudioSource? DoorClose { get; set; }

    public float Speed { get; private set; }
    public bool DoorsOpen { get; private set; }
    public bool Paused { get; set; }

    private float _door;
    private float _dwell;
    private float _spin;
    private bool _servedStop;

    public void ToggleDoors() => SetDoors(!DoorsOpen);

    private void SetDoors(bool open)
    {
        if (open == DoorsOpen) return;
        DoorsOpen = open;
        (open ? DoorOpen : DoorClose)?.Play();
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        var p = Placement.Position;
        float stopAt = DemoStreet.StopZ - DemoBusModel.Length / 2 + 4f;
        float target = Paused ? 0 : CruiseSpeed;
        if (!_servedStop && p.Z < stopAt)
        {
            float toStop = stopAt - p.Z;
            // Highest speed from which a steady 1.6 m/s² brings the bus to rest at the stop: from
            // 9 m/s, braking begins about 25 m before it (81 / 3.2). The clamp on Speed below
            // allows 4 m/s², so the bus can follow this curve.
            target = MathF.Min(target, MathF.Sqrt(2f * 1.6f * MathF.Max(0, toStop)));
            if (toStop < 0.05f) { _servedStop = true; _dwell = DwellSeconds; SetDoors(true); target = 0; }
        }
        if (_dwell > 0)
        {
            _dwell -= dt;
            target = 0;
            if (_dwell <= 0) SetDoors(false);
        }
        // Closing leaves count as well, so the bus waits until they are nearly shut, about 0.8 s
        // after DoorsOpen turns false.
        if (DoorsOpen || _door > 0.01f) target = 0;
        Speed += Math.Clamp(target - Speed, -4f * dt, 2.2f * dt);
        p.Z += Speed * dt;
        if (p.Z > EndZ)
        {
            p.Z = StartZ;
            _servedStop = false;
        }
        Placement.Position = p;
        // The engine note rises with the speed, as the program's hum clip is meant to be used.
        if (Engine != null) Engine.Pitch = 0.8f + 0.7f * Speed / CruiseSpeed;

        _spin += Speed * dt / DemoBusModel.WheelRadius;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
        foreach (var w in Parts.Wheels) w.Placement.LocalRotation = spin;

        _door = Math.Clamp(_door + (DoorsOpen ? dt : -dt) / 0.8f, 0f, 1f);
        // Smoothstep, for a soft start and end; the 0.1 m outward move is complete at ease 0.25,
        // early in the 0.9 m slide.
        float ease = _door * _door * (3 - 2 * _door);
        for (int i = 0; i < Parts.DoorPanels.Length; i++)
        {
            var closed = Parts.DoorClosed[i];
            float dir = i == 0 ? 1f : -1f;
            Parts.DoorPanels[i].Placement.LocalPosition = closed + new Vector3(0.1f * MathF.Min(1f, ease * 4f), 0, dir * 0.9f * ease);
        }
    }
}
