using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The "N" on the minimap's rim. The minimap turns with the bus, so north moves round the rim as the bus turns:
/// the mark stands where north lies from the bus, seen from above.
/// </summary>
public sealed class NorthMark : Behaviour
{
    /// <summary>How far out from the middle the mark stands, as a fraction of the inset's half size.</summary>
    public const float Rim = 0.86f;

    public SceneObject[] cars = Array.Empty<SceneObject>();
    public Widget mark = null!;

    /// <summary>Where on the inset north lies (fractions, 0,0 top left) for a bus heading this way.</summary>
    public static Vector2 Anchor(float busYaw)
    {
        // The inset's top is the bus's heading; north is turned back from it by the heading.
        float r = -busYaw * MathF.PI / 180f;
        return new Vector2(0.5f + 0.5f * Rim * MathF.Sin(r), 0.5f - 0.5f * Rim * MathF.Cos(r));
    }

    protected override void OnAfterFrame()
    {
        if (cars.Length == 0) return;
        var bus = cars[SceneIndex.Bus(Runtime, cars.Length)];
        mark.AnchorMin = mark.AnchorMax = Anchor(bus.Placement.EulerAngles.Y);
    }

    internal static NorthMark Build(Panel frame, SceneObject[] cars)
    {
        var disc = UiKit.Panel(frame, "North", 0.5f, 0, 0, 0, 30, 30, UiKit.Surface, 15);
        disc.BlocksPointer = false;
        disc.Outline = UiKit.Highlight;
        disc.Pivot = new Vector2(0.5f, 0.5f);
        var letter = UiKit.Label(disc, "Letter", "N", 0.5f, 0.5f, 0, 0, 30, 30, UiKit.SmallSize, UiKit.Highlight, bold: true);
        letter.BlocksPointer = false;
        var n = frame.Owner.AddComponent<NorthMark>();
        n.cars = cars;
        n.mark = disc;
        return n;
    }
}
