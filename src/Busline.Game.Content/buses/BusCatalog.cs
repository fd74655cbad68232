using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The buses the player can own, one record each, in the order of the "Bus" preference value. Every count and
/// every per-bus array of the game follows this table: a bus more is a record more.
/// </summary>
public static partial class BusCatalog
{
    public static readonly IReadOnlyList<BusSpec> All =
    [
        new BusSpec
        {
            Name = "City Bus",
            Price = 0,
            Look = new BusLook
            {
                Length = 12f, Height = 3.1f,
                FrontAxleZ = 3.3f, RearAxleZ = -2.6f,
                Doors = [new DoorSpot(5.0f, 1.2f), new DoorSpot(0.4f, 1.3f)],
                Body = Rgba.Hex(0xF4F6F8), Lower = Rgba.Hex(0x1F5FBF), Roof = Rgba.Hex(0xE8ECF0),
                Trim = Rgba.Hex(0x1F5FBF), Stripes = [(2.62f, 0.12f)],
                WindscreenBottom = 0.9f,
            },
            Handling = new BusHandling { Mass = 11000, SteerLock = 42, TopSpeed = 16f, Acceleration = 2.4f, Brake = 6.5f, Cornering = 7.0f },
        },
        new BusSpec
        {
            Name = "School Bus",
            Price = 300,
            Look = new BusLook
            {
                Length = 10.5f, Height = 3.0f,
                BonnetLength = 1.3f, BonnetHeight = 1.45f,
                FrontAxleZ = 4.35f, RearAxleZ = -1.8f,
                Doors = [new DoorSpot(3.4f, 0.9f)],
                WindowBottom = 1.45f, WindowTop = 2.4f, PaneLength = 0.85f, WindscreenBottom = 1.55f,
                Body = Rgba.Hex(0xF5B800), Lower = Rgba.Hex(0xF5B800), Roof = Rgba.Hex(0xF8C830),
                Pillar = Rgba.Hex(0xE0A800), Trim = Rgba.Hex(0x151515),
                Stripes = [(0.72f, 0.08f), (1.18f, 0.08f)],
                Sign = Rgba.Hex(0x151515),
            },
            Handling = new BusHandling { Mass = 9500, SteerLock = 40, TopSpeed = 17f, Acceleration = 2.6f, Brake = 6.8f, Cornering = 7.2f },
        },
        new BusSpec
        {
            Name = "Double Decker",
            Price = 600,
            Look = new BusLook
            {
                Length = 11f, Height = 4.4f,
                WindowBottom = 1.2f, WindowTop = 2.15f, UpperWindowBottom = 2.75f, UpperWindowTop = 3.9f,
                FrontAxleZ = 3.1f, RearAxleZ = -2.6f,
                Doors = [new DoorSpot(4.5f, 1.2f), new DoorSpot(0f, 1.2f)],
                Body = Rgba.Hex(0xC8102E), Lower = Rgba.Hex(0xB00D28), Roof = Rgba.Hex(0xC8102E),
                Pillar = Rgba.Hex(0x9E0B22), Trim = Rgba.Hex(0xF0E6C8), Stripes = [(2.35f, 0.16f)],
                WindscreenBottom = 0.9f,
            },
            // Tall and top-heavy: slower to pull away and to stop.
            Handling = new BusHandling { Mass = 12500, SteerLock = 42, TopSpeed = 15f, Acceleration = 2.1f, Brake = 6.0f, Cornering = 7.0f },
        },
        new BusSpec
        {
            Name = "Coach",
            Price = 1000,
            Look = new BusLook
            {
                Length = 13f, Height = 3.6f, FloorY = 0.45f,
                WindowBottom = 1.6f, WindowTop = 2.95f, PaneLength = 1.75f, WindscreenBottom = 1.0f,
                FrontAxleZ = 3.9f, RearAxleZ = -3.0f, WheelRadius = 0.55f,
                Doors = [new DoorSpot(5.4f, 1.0f)],
                Body = Rgba.Hex(0xC4C8CC), Lower = Rgba.Hex(0xB4B8BE), Roof = Rgba.Hex(0xD8DBDE),
                Pillar = Rgba.Hex(0x16181C), Glass = new Rgba(12, 16, 24, 205),
                Trim = Rgba.Hex(0x23356B), Stripes = [(1.05f, 0.14f), (1.25f, 0.06f)],
                Sign = Rgba.Hex(0x5FD0FF), LuggageBays = 3, RoofPod = true,
            },
            Handling = new BusHandling { Mass = 13500, SteerLock = 38, TopSpeed = 18f, Acceleration = 2.3f, Brake = 6.2f, Cornering = 7.0f },
        },
        new BusSpec
        {
            Name = "Articulated Bus",
            Price = 1500,
            Look = new BusLook
            {
                Length = 18f, Height = 3.1f,
                FrontAxleZ = 6.3f, RearAxleZ = -0.6f, ThirdAxleZ = -6.0f, JointZ = -2.45f,
                Doors = [new DoorSpot(8.0f, 1.2f), new DoorSpot(2.0f, 1.3f)],
                Body = Rgba.Hex(0x2E9E5B), Lower = Rgba.Hex(0x1F7A44), Roof = Rgba.Hex(0xEEF2EE),
                Trim = Rgba.Hex(0xEEF2EE), Stripes = [(1.12f, 0.1f)],
                WindscreenBottom = 0.9f,
            },
            // Long but nimble for its size: articulated buses turn tight.
            Handling = new BusHandling { Mass = 17000, SteerLock = 45, TopSpeed = 15.5f, Acceleration = 2.0f, Brake = 5.8f, Cornering = 7.0f },
        },
    ];

    public static int Count => All.Count;

    /// <summary>The record of bus <paramref name="index"/>; an index outside the table is an error, never a default bus.</summary>
    public static BusSpec Entry(int index)
    {
        if ((uint)index >= (uint)All.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {All.Count} buses.");
        return All[index];
    }

    public static string Name(int index) => Entry(index).Name;

    /// <summary>Coins to buy the bus; the first costs nothing and is owned from the start.</summary>
    public static int Price(int index) => Entry(index).Price;

    public static BusLook Look(int index) => Entry(index).Look;

    /// <summary>
    /// Builds the bus's look only (no physics, no scripts) under <paramref name="parent"/>, facing +z with its
    /// footprint centred on the parent's origin, and returns the model's root.
    /// </summary>
    public static SceneObject BuildModel(Scene scene, SceneObject? parent, int index)
    {
        var model = BuildModelParts(scene, parent, index);
        DestinationDisplay.Write(model.Lamps, DestinationDisplay.OffDuty);
        return model.Root;
    }

    public static BusModel BuildModelParts(Scene scene, SceneObject? parent, int index)
    {
        var bus = Entry(index);
        return BusModelBuilder.Build(scene, parent, bus.Name, bus.Look);
    }
}
