using System.Collections;
using Busline.Engine;

namespace Busline.Game;

/// <summary>The buttons that freeze the level or leave it: pause and resume, next, home, retry and back.</summary>
public partial class GameManager
{
    public void Pause()
    {
        Ads.instance?.ShowPrimary_secondaryAds();
        pusePanel.SetActive(true);
        Time.TimeScale = 0f;
        gm.timerSound.SetActive(false);
    }

    public void Resume()
    {
        pusePanel.SetActive(false);
        Time.TimeScale = 1f;
    }

    /// <summary>The time scale is left alone: the loading screen counts frames and the level selection resets it.</summary>
    public void Next() => LoadingScreenControl.load?.LoadScreenExample(SceneIds.LevelSelection);

    /// <summary>Leaves the time scale as it is, so a frozen level arrives in the main menu still frozen.</summary>
    public void Home()
    {
        LoadingScreenControl.load?.LoadScreenExample(SceneIds.MainMenu);
        Ads.instance?.ShowPrimary_secondaryAds();
    }

    /// <summary>Replays the same level with the same bus: "LS" and "Bus" are untouched.</summary>
    public void Retry()
    {
        if (Device.NetworkAvailable) adssuccessPanel.SetActive(true);
        StartSequence(retrypanel());
        Ads.instance?.ShowPrimary_secondaryAds();
        Scenes.Load(SceneIds.Gameplay);
        Print("retry");
    }

    // Scaled time: from a frozen panel the reload replaces the scene long before this wait could end.
    private IEnumerator retrypanel()
    {
        yield return Wait.ForSeconds(0.2f);
        adssuccessPanel.SetActive(false);
    }

    public void Back(int id)
    {
        Scenes.Load(id);
        Time.TimeScale = 1f;
    }

    public void AdsPanel() { }

    public void MainMenu() { }
}
