/*
 * Kinds of traffic vehicle; an unset kind reads as Car, the zero value.
 */
namespace Busline.Traffic;

public enum VehicleKind
{
    Car,
    Taxi,
    Van,
    Bus,
}
