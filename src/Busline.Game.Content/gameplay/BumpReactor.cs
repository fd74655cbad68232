using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>
/// What a bump feels like: when the bus runs into something solid it loses a good share of its speed and
/// glances off (the city's posts and trunks are smooth), a thud plays, the view shakes, the driving screen
/// says what was hit ("Mind the lamp post"), and the bus's bump count goes up. Touching something at a crawl
/// is no bump. A bus wedged against street furniture (the driver asks to move, it does not, just after a
/// bump) squeezes past it: for a moment it passes through posts, trunks, signs and people, so it can always get free.
/// </summary>
public sealed class BumpReactor : Behaviour
{
    /// <summary>Speeds below this (m/s) only touch.</summary>
    public const float BumpSpeed = 0.8f;
    /// <summary>Contacts closer together than this are one bump (a body touching a post with two of its parts).</summary>
    public const float Cooldown = 0.6f;
    public const float SpeedLost = 0.25f;
    /// <summary>Pressing to move this long without moving, near where it bumped, means the bus is wedged.</summary>
    public const float WedgedAfter = 1.2f;
    /// <summary>How long the bus may pass through street furniture once wedged or glancing, at most.</summary>
    public const float SqueezeSeconds = 8f;
    /// <summary>A post met this close to the bus's side (not square on its nose or tail) is glanced off: the bus scrapes past.</summary>
    public const float GlanceBand = 0.6f;
    private const uint Squeezable = Obstacle.FurnitureCategory | Obstacle.PeopleCategory;

    public VehicleController? Bus { get; set; }
    public BumpCount? Count { get; set; }
    public AudioSource? Sound { get; set; }
    public BumpMessage? Message { get; set; }
    public CameraShake? Shaker { get; set; }

    /// <summary>The bus's solid body volume, which street furniture may be let through.</summary>
    public Volume? Solid { get; set; }

    private float _speed;
    private Vector3 _velocity;
    private float _turning;
    private float _since = Cooldown;
    private bool _touched;
    private Vector3 _touchedAt;
    private float _wedged;
    private float _squeeze;

    /// <summary>Whether the bus is squeezing past street furniture just now.</summary>
    public bool Squeezing => _squeeze > 0;

    protected override void OnPhysicsStep()
    {
        // Read before the step's contacts are solved: the speed the bus hit with.
        var body = Bus?.Body;
        bool dynamic = body != null && body.Kind == BodyKind.Dynamic;
        _speed = dynamic ? new Vector2(body!.Velocity.X, body.Velocity.Z).Length() : 0f;
        _velocity = dynamic ? body!.Velocity : Vector3.Zero;
        _turning = dynamic ? body!.AngularVelocity : 0f;
        float dt = Time.DeltaTime;
        _since += dt;
        Unwedge(dynamic, dt);
    }

    private void Unwedge(bool dynamic, float dt)
    {
        var bus = Bus;
        if (bus == null || Solid == null) return;
        if (_squeeze > 0)
        {
            _squeeze -= dt;
            // Through once the whole bus is clear of where it stuck or glanced (or the moment is over).
            if (_squeeze <= 0 || Vector3.Distance(Placement.Position, _touchedAt) > bus.Tuning.Length * 1.5f)
            {
                _squeeze = 0;
                _touched = false;
                Solid.CollidesWith |= Squeezable;
            }
            return;
        }
        var input = bus.Controls?.Current ?? DriveInput.None;
        bool pressing = bus.IsDriving && (input.Throttle > 0.1f || input.Brake > 0.1f) && !input.Handbrake;
        bool near = _touched && Vector3.Distance(Placement.Position, _touchedAt) < 1f;
        _wedged = dynamic && pressing && near && _speed < 0.15f ? _wedged + dt : 0f;
        if (_wedged < WedgedAfter) return;
        _wedged = 0;
        Squeeze();
    }

    private void Squeeze()
    {
        if (Solid == null) return;
        _squeeze = SqueezeSeconds;
        Solid.CollidesWith &= ~Squeezable;
    }

    protected override void OnFirstContact(Volume other)
    {
        if (other.IsTrigger) return;
        if (_speed < BumpSpeed || _since < Cooldown)
        {
            // Still a touch to squeeze past, if it wedges the bus.
            _touched = true;
            _touchedAt = Placement.Position;
            return;
        }
        _since = 0;
        _touched = true;
        _touchedAt = Placement.Position;
        string what = other.Owner.GetComponentInParents<Obstacle>()?.What ?? "";
        bool glance = false;
        if ((other.Category & Obstacle.FurnitureCategory) != 0 && Bus?.Body is { Kind: BodyKind.Dynamic } body)
        {
            var local = Placement.InverseTransformPoint(other.Owner.Placement.Position);
            if (MathF.Abs(local.X) > Bus.Tuning.Width / 2 - GlanceBand)
            {
                // Scraped past rather than stopped: the bus goes on as it was going, slower, through the post.
                glance = true;
                body.Velocity = _velocity;
                body.AngularVelocity = _turning;
                Squeeze();
            }
        }
        if (Count != null) Count.Count++;
        Print($"bump: {(what.Length == 0 ? "something" : what)} at {_speed:0.0} m/s{(glance ? ", glanced off" : "")}");
        Bus?.Jolt(glance ? SpeedLost : SpeedLost / 2);
        if (Sound != null)
        {
            Sound.Volume = Math.Clamp(_speed / 8f, 0.35f, 1f);
            Sound.Play();
        }
        Shaker?.Shake(Math.Clamp(_speed * 0.04f, 0.08f, 0.35f));
        Message?.Show(what.Length == 0 ? "Mind where you drive" : "Mind the " + what);
    }
}
