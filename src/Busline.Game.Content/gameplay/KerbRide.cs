using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>
/// The kerb under the bus's wheels: a wheel that climbs a kerb or drops off one jolts the bus (it loses a little
/// speed and the view shakes), and wheels up on the pavement roll heavily. The bus can always climb a kerb.
/// </summary>
public sealed class KerbRide : Behaviour
{
    /// <summary>Share of the speed one wheel's kerb strike takes away.</summary>
    public const float JoltPerWheel = 0.05f;
    /// <summary>Extra deceleration (m/s²) with every wheel off the asphalt: well under what backing gives, so a bus can always back off a pavement.</summary>
    public const float PavementDrag = 0.6f;
    private const float MinSpeed = 0.5f;

    public VehicleController? Bus { get; set; }
    public CameraShake? Shaker { get; set; }
    public AudioSource? Sound { get; set; }

    private readonly bool[] _off = new bool[4];
    private bool _placed;

    /// <summary>Wheels off the asphalt after the last physics step.</summary>
    public int WheelsOff { get; private set; }

    /// <summary>Kerb strikes so far (a wheel going up or down).</summary>
    public int Strikes { get; private set; }

    protected override void OnPhysicsStep()
    {
        var bus = Bus;
        var body = bus?.Body;
        if (bus == null || body == null) return;
        var t = bus.Tuning;
        var place = Placement;
        int off = 0, crossed = 0;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -t.Track / 2 : t.Track / 2, z = i < 2 ? t.FrontAxleZ : t.RearAxleZ;
            Vector3 w = place.TransformPoint(new Vector3(x, 0, z));
            bool isOff = !CityPlan.IsOnCarriageway(new Vector2(w.X, w.Z));
            if (isOff) off++;
            if (_placed && isOff != _off[i]) crossed++;
            _off[i] = isOff;
        }
        // Where the bus was put is where it stands: only a wheel that rolls across a kerb strikes it.
        bool moving = body.Kind == BodyKind.Dynamic && MathF.Abs(bus.Speed) > MinSpeed;
        if (!moving) crossed = 0;
        _placed = true;
        WheelsOff = off;
        bus.GroundDrag = PavementDrag * off / 4f;
        if (crossed == 0) return;
        Strikes += crossed;
        bus.Jolt(JoltPerWheel * crossed);
        Shaker?.Shake(0.06f + 0.02f * crossed);
        if (Sound != null && !Sound.IsPlaying)
        {
            Sound.Volume = 0.3f;
            Sound.Play();
        }
    }
}
