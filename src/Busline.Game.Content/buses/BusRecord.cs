namespace Busline.Game.Scenes;

/// <summary>One bus of the catalogue: its name, what it costs, how it looks and how it drives.</summary>
public sealed record BusSpec
{
    public required string Name { get; init; }
    /// <summary>Coins to buy it; the first bus of the catalogue is owned from the start.</summary>
    public required int Price { get; init; }
    public required BusLook Look { get; init; }
    public required BusHandling Handling { get; init; }
}
