using Busline.Engine;

namespace Busline.Game;

/// <summary>Hides the driver view and its passenger figures once this object has been active for 1.5 s.</summary>
public class CameraView : Behaviour
{
    protected override void OnFrame()
    {
        Schedule(nameof(SplahImage), 1.5f);
    }

    public void SplahImage()
    {
        var gm = GameManager.gm;
        gm.ForBus(gm.driverViewCam).SetActive(false);
        gm.ForBus(gm.psngr1).SetActive(false);
        gm.ForBus(gm.psngr2).SetActive(false);
        gm.ForBus(gm.psngr3).SetActive(false);
    }
}
