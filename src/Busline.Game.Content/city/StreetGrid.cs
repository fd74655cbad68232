using System.Numerics;

namespace Busline.Game.City;

/// <summary>
/// The fixed measures of the street grid. Avenues run north-south at x = Origin + i * Pitch,
/// streets run east-west at z = Origin + j * Pitch; junction (i, j) is where avenue i meets street j.
/// </summary>
public static class StreetGrid
{
    public const int Lines = 6;
    public const float Pitch = 100f;
    public const float Origin = -250f;
    public const float LaneWidth = 3.5f;
    public const float HalfRoad = 2 * LaneWidth;
    public const float KerbWidth = 0.3f;
    public const float KerbHeight = 0.15f;
    public const float PavementWidth = 4f;
    public const float PavementOuter = HalfRoad + PavementWidth;

    /// <summary>Offset of the kerb-side lane's centre line to the right of the road's centre line.</summary>
    public const float KerbLane = 1.5f * LaneWidth;

    public const float InnerLane = 0.5f * LaneWidth;

    /// <summary>Buses keep to the kerb lane, so a right turn joins the kerb lane of the new road.</summary>
    public const float RightTurnRadius = 11f;

    /// <summary>
    /// A left turn leaves where the junction begins and ends where it ends, which puts the arc's centre
    /// on the junction's near-left corner: radius = half road + kerb-lane offset.
    /// </summary>
    public const float LeftTurnRadius = HalfRoad + KerbLane;

    /// <summary>Kerb corners are rounded concentric with the right-turn arc so a turning bus stays off the pavement.</summary>
    public const float CornerKerbRadius = RightTurnRadius - (HalfRoad - KerbLane);

    /// <summary>Distance from a junction's centre at which the straight lane ends and a right turn begins.</summary>
    public const float TurnStart = KerbLane + RightTurnRadius;

    public const float Extent = (Lines - 1) * Pitch / 2 + PavementOuter;

    public static float LineCoord(int index) => Origin + index * Pitch;

    public static Vector2 Junction(int i, int j) => new(LineCoord(i), LineCoord(j));

    public static bool IsJunction(int i, int j) => i >= 0 && i < Lines && j >= 0 && j < Lines;
}
