using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>The buses the player can own, in the order of the "Bus" preference value.</summary>
public static partial class BusCatalog
{
    private static readonly int[] Prices = [0, 300, 600, 1000, 1500];

    public static int Count => BusLooks.All.Length;

    public static string Name(int index) => Look(index).Name;

    /// <summary>Coins to buy the bus; the first costs nothing and is owned from the start.</summary>
    public static int Price(int index)
    {
        Look(index);
        return Prices[index];
    }

    /// <summary>
    /// Builds the bus's look only (no physics, no scripts) under <paramref name="parent"/>, facing +z with its
    /// footprint centred on the parent's origin, and returns the model's root.
    /// </summary>
    public static SceneObject BuildModel(Scene scene, SceneObject? parent, int index) =>
        BuildModelParts(scene, parent, index).Root;

    public static BusModel BuildModelParts(Scene scene, SceneObject? parent, int index) =>
        BusModelBuilder.Build(scene, parent, Look(index));

    public static BusLook Look(int index)
    {
        if ((uint)index >= (uint)BusLooks.All.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {BusLooks.All.Length} buses.");
        return BusLooks.All[index];
    }
}
