using Busline.Engine;

namespace Busline.Game.City;

/// <summary>Shows its objects while the scene's lights are on (at dusk and at night) and hides them by day.</summary>
public sealed class NightOnly : Behaviour
{
    public SceneObject[] shown = [];

    protected override void OnFrame()
    {
        bool on = Atmosphere.Of(Runtime)?.LightsOn == true;
        foreach (var o in shown)
            if (o.ActiveSelf != on) o.SetActive(on);
    }
}
