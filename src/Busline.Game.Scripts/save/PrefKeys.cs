using System.Globalization;

namespace Busline.Game;

/// <summary>
/// Every key of the preference store in one place. Values are read from the store at each use and never
/// cached: the store is the only channel between scenes and between runs.
/// </summary>
public static class PrefKeys
{
    /// <summary>Selected level index.</summary>
    public const string LS = "LS";
    /// <summary>Open level index: levels 0 to this one are playable. Not capped.</summary>
    public const string OL = "OL";
    public const string Coin = "Coin";
    /// <summary>Selected bus index.</summary>
    public const string Bus = "Bus";
    /// <summary>Sound setting: 0 not chosen yet, 1 off, 2 on.</summary>
    public const string Music = "Music";
    /// <summary>Control scheme: 1 steering wheel, 2 left and right buttons, 3 tilt.</summary>
    public const string Control = "Control";
    /// <summary>
    /// Where an older version kept the steering sensitivity. It is not a key of the mission: the settings file
    /// takes it over once (<see cref="SettingsStore.MoveSteeringFrom"/>) and nothing writes it here any more.
    /// </summary>
    public const string SteerSens = "SteerSens";
    public const string Change = "Change";
    public const string Pickup = "Pickup";
    public const string Drop = "Drop";
    public const string BPickup = "BPickup";
    public const string BDrop = "BDrop";
    public const string RemoveAds = "RemoveAds";
    /// <summary>Rewards earned from the primary network's rewarded ad, in steps of 100.</summary>
    public const string Cash = "Cash";

    /// <summary>The ownership key of a bus: its index in decimal, without leading zeros.</summary>
    public static string BusOwned(int busIndex) => busIndex.ToString(CultureInfo.InvariantCulture);
}
