using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The measurements and colours one bus model is built from. Lengths in metres along z (the bus faces +z, its
/// footprint centred on the origin), heights from the ground.
/// </summary>
public sealed record BusLook
{
    public required float Length { get; init; }
    public float Width { get; init; } = 2.55f;
    public required float Height { get; init; }
    /// <summary>Underside of the floor: the ground clearance.</summary>
    public float FloorY { get; init; } = 0.35f;
    public float WindowBottom { get; init; } = 1.3f;
    public float WindowTop { get; init; } = 2.55f;
    /// <summary>Upper deck window band; zero for a single deck.</summary>
    public float UpperWindowBottom { get; init; }
    public float UpperWindowTop { get; init; }
    public float WindscreenBottom { get; init; } = 1.0f;
    public float PaneLength { get; init; } = 1.3f;
    public float BonnetLength { get; init; }
    public float BonnetHeight { get; init; }
    public required float FrontAxleZ { get; init; }
    public required float RearAxleZ { get; init; }
    /// <summary>A trailing axle that only carries weight (articulated rear section); NaN for none.</summary>
    public float ThirdAxleZ { get; init; } = float.NaN;
    /// <summary>Centre of the articulation joint; NaN for a rigid bus.</summary>
    public float JointZ { get; init; } = float.NaN;
    public float JointLength { get; init; } = 0.9f;
    public float WheelRadius { get; init; } = 0.5f;
    public required DoorSpot[] Doors { get; init; }
    public required Rgba Body { get; init; }
    public required Rgba Lower { get; init; }
    public required Rgba Roof { get; init; }
    public Rgba Pillar { get; init; } = new(40, 44, 50);
    public Rgba Glass { get; init; } = new(30, 45, 60, 140);
    public required Rgba Trim { get; init; }
    /// <summary>Stripes along the sides, as (bottom, height) pairs.</summary>
    public (float Bottom, float Height)[] Stripes { get; init; } = [];
    public Rgba Sign { get; init; } = new(255, 170, 30);
    /// <summary>Luggage hatches along each side between the axles (a coach's); 0 for none.</summary>
    public int LuggageBays { get; init; }
    /// <summary>An air-conditioning pod on the roof, seen from every side.</summary>
    public bool RoofPod { get; init; }

    public bool IsDoubleDeck => UpperWindowTop > 0;
    public bool IsArticulated => !float.IsNaN(JointZ);
    public float FrontZ => Length / 2;
    public float RearZ => -Length / 2;
    /// <summary>Front of the passenger cabin: behind the bonnet if there is one.</summary>
    public float CabinFrontZ => FrontZ - BonnetLength;
    public float Wheelbase => FrontAxleZ - RearAxleZ;
}
