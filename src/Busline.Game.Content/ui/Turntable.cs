using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>Turns its object slowly about the vertical axis: the bus selection's display spot.</summary>
public sealed class Turntable : Behaviour
{
    public float DegreesPerSecond { get; set; } = 18f;

    protected override void OnFrame()
    {
        var e = Placement.LocalEulerAngles;
        Placement.LocalEulerAngles = e with { Y = Euler.Wrap(e.Y + DegreesPerSecond * Time.DeltaTime) };
    }
}
