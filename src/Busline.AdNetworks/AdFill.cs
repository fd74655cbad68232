namespace Busline.AdNetworks;

/// <summary>How the simulated networks answer a load: the program's --ads option.</summary>
public enum AdFill
{
    /// <summary>Every load succeeds after a short delay.</summary>
    Fill,
    /// <summary>Every load fails with a no-fill message.</summary>
    NoFill,
    /// <summary>Every load succeeds, but only after several seconds.</summary>
    Slow,
}
