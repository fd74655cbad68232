namespace Busline.Game;

/// <summary>
/// The scripts' static fields, cleared as a new process has them. Whoever opens a second runtime in one process
/// (a test, a benchmark) starts from here, or the statics would point into a runtime nobody steps any more.
/// </summary>
public static class GameStatics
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
        Ads.instance = null;
        Ads.removeAds = false;
        MyPrimaryAdsScript.instance = null;
        MyPrimaryAdsScript.OutputMessage = "";
    }
}
