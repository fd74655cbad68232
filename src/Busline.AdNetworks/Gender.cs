/*
 * Three-way gender value; an unset field reads as Unknown.
 */
namespace Busline.AdNetworks;

public enum Gender
{
    Unknown,
    Male,
    Female,
}
