using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// What tells the two bays apart besides their colour: the pickup's ring and the drop's cross, on the stop's
/// sign with the bay's word, and on a beacon high over the bay that the maps show from above.
/// </summary>
internal static class BayMarks
{
    public const string PickupWord = "PICKUP";
    public const string DropWord = "DROP";
    public const string PickupSymbol = "ring";
    public const string DropSymbol = "cross";

    /// <summary>The beacon floats this high: over the orbit camera's sight lines to the bus, under the map cameras.</summary>
    public const float BeaconHeight = 16f;

    private static readonly Rgba Ink = new(250, 250, 250);
    private static readonly Rgba Hole = new(30, 40, 34);

    /// <summary>A stop sign on the pavement: a pole and a plate in the bay's colour with the symbol and the word on both faces.</summary>
    public static SceneObject Sign(SceneObject parent, string name, Vector3 position, float yaw, Rgba colour, bool pickup)
    {
        var sign = Shapes.Place(parent, name, position, yaw);
        Shapes.Part(sign, "Pole", ShapeKind.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(0.1f, 3f, 0.1f), new Rgba(70, 74, 80));
        var plateCentre = new Vector3(0, 2.85f, 0);
        Shapes.Part(sign, "Plate", ShapeKind.Box, plateCentre, new Vector3(1.9f, 1.5f, 0.06f), colour with { A = 255 }, 0.5f);
        foreach (bool back in new[] { false, true })
        {
            float face = back ? 0.045f : -0.045f;
            var symbolAt = plateCentre + new Vector3(0, 0.3f, face);
            if (pickup) Ring(sign, back, symbolAt, 0.62f, 0.4f, Ink, colour with { A = 255 }, lying: false);
            else Cross(sign, back, symbolAt, 0.66f, 0.13f, Ink, lying: false);
            BlockLetters.Write(sign, pickup ? PickupWord : DropWord, plateCentre + new Vector3(0, -0.42f, face), 0.05f, Ink, back);
        }
        Shapes.Freeze(sign);
        return sign;
    }

    /// <summary>The bay's symbol lying flat high over it, for the minimap and the full map.</summary>
    public static SceneObject Beacon(SceneObject marker, Rgba colour, bool pickup)
    {
        var beacon = marker.CreateChild("Beacon");
        beacon.Placement.LocalPosition = new Vector3(0, BeaconHeight, 0);
        var solid = colour with { A = 255 };
        if (pickup) Ring(beacon, false, Vector3.Zero, 11f, 6.5f, solid, Hole, lying: true);
        else Cross(beacon, false, Vector3.Zero, 12f, 2.4f, solid, lying: true);
        return beacon;
    }

    private static void Ring(SceneObject on, bool back, Vector3 at, float outer, float inner, Rgba ink, Rgba hole, bool lying)
    {
        string s = back ? "b" : "";
        // A disc with a smaller disc of the background over it; standing up, the discs turn to face along z.
        var rot = lying ? Quaternion.Identity : Euler.ToQuaternion(90, 0, 0);
        var a = Shapes.Part(on, "RingOuter" + s, ShapeKind.Cylinder, at, new Vector3(outer, lying ? 0.3f : 0.02f, outer), ink, 0.6f);
        a.Placement.LocalRotation = rot;
        var b = Shapes.Part(on, "RingInner" + s, ShapeKind.Cylinder, at, new Vector3(inner, lying ? 0.34f : 0.03f, inner), hole, 0.3f);
        b.Placement.LocalRotation = rot;
    }

    private static void Cross(SceneObject on, bool back, Vector3 at, float length, float thickness, Rgba ink, bool lying)
    {
        string s = back ? "b" : "";
        foreach (float turn in new[] { 45f, -45f })
        {
            var bar = lying
                ? Shapes.Part(on, $"Cross{turn}{s}", ShapeKind.Box, at, new Vector3(length, 0.3f, thickness), ink, 0.6f)
                : Shapes.Part(on, $"Cross{turn}{s}", ShapeKind.Box, at, new Vector3(length, thickness, 0.02f), ink, 0.6f);
            bar.Placement.LocalRotation = lying ? Euler.ToQuaternion(0, turn, 0) : Euler.ToQuaternion(0, 0, turn);
        }
    }
}
