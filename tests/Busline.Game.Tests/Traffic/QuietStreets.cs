using Busline.Game.Scenes;

namespace Busline.Game.Tests.Traffic;

/// <summary>
/// The empty city for the time of one test: tests of other features drive the bus with plain route drivers that
/// know nothing of traffic lights and cars (what the program's --traffic off gives a player).
/// </summary>
public sealed class QuietStreets : IDisposable
{
    public QuietStreets() => StreetLifeSwitch.On = false;

    public void Dispose() => StreetLifeSwitch.On = true;
}
