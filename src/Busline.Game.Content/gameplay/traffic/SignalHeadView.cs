using System.Numerics;
using Busline.Engine;
using Busline.Traffic;

namespace Busline.Game.Scenes;

/// <summary>
/// One signal head: a dark housing with a single lamp that moves to the red, amber or green place and takes that
/// colour, so a head costs one moving shape.
/// </summary>
internal sealed class SignalHeadView(Visual lamp, int junction, int group, float spacing)
{
    public static readonly Rgba Red = Rgba.Hex(0xFF2A1F);
    public static readonly Rgba Amber = Rgba.Hex(0xFFB000);
    public static readonly Rgba Green = Rgba.Hex(0x29E05A);

    private SignalLight? _shown;

    public int Junction { get; } = junction;
    public int Group { get; } = group;

    public void Show(SignalLight light)
    {
        if (_shown == light)
            return;
        _shown = light;
        (lamp.Color, lamp.Offset) = light switch
        {
            SignalLight.Red => (Red, new Vector3(0, spacing, 0)),
            SignalLight.Amber => (Amber, Vector3.Zero),
            _ => (Green, new Vector3(0, -spacing, 0)),
        };
    }
}
