namespace Busline.AdNetworks;

/// <summary>The targeting settings sent with one load; kept as given so they can be inspected.</summary>
public sealed class AdRequest
{
    /// <summary>The device name that marks a request as coming from a simulator.</summary>
    public const string SimulatorDevice = "SIMULATOR";

    internal AdRequest(AdRequestBuilder b)
    {
        TestDevices = b.TestDevices.ToArray();
        Keywords = b.Keywords.ToArray();
        Gender = b.GenderValue;
        Birthday = b.BirthdayValue;
        ChildDirected = b.ChildDirectedValue;
        Extras = b.Extras.ToArray();
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    public Gender Gender { get; }
    public DateTime? Birthday { get; }
    /// <summary>Null when the request was not tagged either way.</summary>
    public bool? ChildDirected { get; }
    /// <summary>Extras in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Extras { get; }
}
