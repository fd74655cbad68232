using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The first scene: the logo for a second, and the ad object (facade and both networks), which survives every
/// later load and so has started before the main menu's first frame.
/// </summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var ui = UiKit.Canvas(scene, "Splash UI");
        ui.Color = UiKit.Backdrop;
        UiKit.Label(ui, "Logo", "BUSLINE", 0.5f, 0.5f, 0, -30, 900, 140, 120, UiKit.Accent, bold: true);
        UiKit.Label(ui, "Tagline", "city bus driver", 0.5f, 0.5f, 0, 70, 600, 40, UiKit.HeadingSize, UiKit.TextDim);

        scene.CreateObject("Splash").AddComponent<Splash>();
        BuildAdObject(scene);
    }

    /// <summary>The facade first, so its single-copy test runs before the networks start.</summary>
    public static Ads BuildAdObject(Scene scene)
    {
        var obj = scene.CreateObject("Ads");
        var ads = obj.AddComponent<Ads>();
        ads.primary = obj.AddComponent<MyPrimaryAdsScript>();
        ads.secondary = obj.AddComponent<MySecondaryAdsScript>();
        obj.AddComponent<FreeCashSecondaryAd>();
        ads.testMode = true;
        return ads;
    }
}
