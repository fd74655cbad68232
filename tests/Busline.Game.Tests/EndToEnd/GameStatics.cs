namespace Busline.Game.Tests.EndToEnd;

/// <summary>
/// The scripts' static fields, cleared as a new process would have them. A test that opens a second runtime on
/// the same folder plays the part of a restarted game, so it starts from here too.
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        GameManager.gm = null!;
        PlayerScriptVontar.instance = null!;
        Timer.t = null;
        Timer.inst = null;
        Timer.timeOn = false;
        newcamerarotation.Instance = null;
        newcamerarotation.isDrag = false;
        newcamerarotation.isMousePressed = false;
        LoadingScreenControl.load = null;
        MissionLoader.instance = null;
        Load.load = null;
        Game.Ads.instance = null;
        Game.Ads.removeAds = false;
        MyPrimaryAdsScript.instance = null;
    }
}
