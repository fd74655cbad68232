namespace Busline.AdNetworks;

/// <summary>What a watched rewarded ad grants, as the network reports it.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}
