using Busline.Engine;
using Busline.Traffic;

namespace Busline.Game.Scenes;

/// <summary>On a car of the traffic: when the bus touches it, the car stops, flashes its lights and sounds its horn.</summary>
public sealed class TrafficCarBump : Behaviour
{
    internal StreetLife? Life;
    internal TrafficVehicle? Vehicle;

    protected override void OnFirstContact(Volume other)
    {
        if (Life == null || Vehicle == null || other.Owner.GetComponentInParents<Busline.Vehicle.VehicleController>() == null)
            return;
        Life.Bumped(Vehicle, other);
    }
}
