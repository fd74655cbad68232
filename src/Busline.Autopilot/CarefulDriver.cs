using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Vehicle;

namespace Busline.Game.Autopilot;

/// <summary>
/// What makes a driver careful in traffic, for either kind of autopilot: the wish from the route is lowered to
/// a speed at which the bus can still stop short of the car ahead, a red light or people on a crossing.
/// </summary>
internal sealed class CarefulDriver(Runtime runtime, VehicleTuning tuning, float brake)
{
    private StreetLife? _life;
    private bool _looked;
    private StreetWatch? _watch;
    private RouteFollower? _watched;

    public FollowCommand Temper(FollowCommand cmd, RouteFollower route, float speed)
    {
        if (!_looked)
        {
            _looked = true;
            _life = runtime.FindByName("StreetLife")?.GetComponent<StreetLife>();
        }
        if (_life is not { Running: true })
            return cmd;
        if (_watched != route)
        {
            _watched = route;
            _watch = new StreetWatch(_life, route);
        }
        float front = route.Progress + tuning.Length / 2 - tuning.RearAxleZ;
        float cap = _watch!.SpeedCap(front, speed, tuning.Width / 2, brake);
        if (cap >= cmd.Speed)
            return cmd;
        // Brake only while faster than the capped speed; below it the plan's own acceleration goes on.
        return cmd with { Speed = cap, Accel = speed > cap ? -brake : MathF.Min(cmd.Accel, 0.5f) };
    }
}
