/*
 * Runs the main menu: the first frame asks for the banners and sets the volumes from the saved
 * music key, and the buttons then act one by one. The music buttons change the volume of
 * mainSound, while the sound buttons switch the global pause, yet both pairs save to the same key,
 * 2 for on and 1 for off. The three control buttons go through ChooseScheme, which saves the
 * choice and redraws the highlights.
 */
using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// The main menu: menu music, the two top banners, the music and sound toggles (one key PrefKeys.Music and the global
/// audio pause), the control scheme, the settings and exit panels, quitting and the two store links.
/// </summary>
public class Load : Behaviour
{
    /// <summary>
    /// Null until a menu has run its first frame; a later menu replaces it.
    /// </summary>
    public static Load? load;

    public SceneObject settingPanel = null!;
    public SceneObject ExitPanel = null!;
    public AudioSource mainSound = null!;
    public AudioSource tapsound = null!;
    public SceneObject soundOnBtn = null!;
    public SceneObject soundOffBtn = null!;
    public SceneObject musciOnBtn = null!;
    public SceneObject musciOffBtn = null!;
    /// <summary>
    /// Opened by the back key, whereas ExitPanel is opened by its own button; they are separate
    /// references.
    /// </summary>
    public SceneObject PanelExit = null!;
    public SceneObject steeringClick = null!;
    public SceneObject steeringUnclik = null!;
    public SceneObject tiltClick = null!;
    public SceneObject tiltUnclick = null!;
    public SceneObject leftrigtClick = null!;
    public SceneObject leftrightUnclick = null!;

    /// <summary>The maker's developer page in the app store.</summary>
    public string developerLink = "https://store.busline.example/developer/busline-studio";
    /// <summary>This app's store page.</summary>
    public string storePageLink = "https://store.busline.example/app/busline";

    protected override void OnFirstFrame()
    {
        Ads.instance?.showPrimaryBannerOne();
        Ads.instance?.showPrimaryBannerTwo();
        SaveData.CreateIfAbsent(Prefs, PrefKeys.Music);
        load = this;
        mainSound.Volume = 1;
        tapsound.Volume = 1;
        int music = Prefs.GetInt(PrefKeys.Music);
        // Only 1 silences the music; a value other than 1 or 2 keeps the full volume set above.
        if (music == 2) mainSound.Volume = 1;
        else if (music == 1) mainSound.Volume = 0;
    }

    protected override void OnFrame()
    {
        if (!Input.BackWentDown) return;
        Ads.instance?.showSecondaryInterstitial();
        PanelExit.SetActive(true);
    }

    public void musicyes()
    {
        tapsound.Play();
        Prefs.SetInt(PrefKeys.Music, 2);
        mainSound.Volume = 1;
        Runtime.Audio.GlobalPause = false;
    }

    public void musicdno()
    {
        tapsound.Play();
        Prefs.SetInt(PrefKeys.Music, 1);
        mainSound.Volume = 0;
        // Lifting the global pause here lets other sounds play on while the music alone is silent,
        // at volume 0.
        Runtime.Audio.GlobalPause = false;
    }

    public void soundyes()
    {
        tapsound.Play();
        Prefs.SetInt(PrefKeys.Music, 2);
        Runtime.Audio.GlobalPause = false;
    }

    public void soundno()
    {
        soundOnBtn.SetActive(true);
        soundOffBtn.SetActive(false);
        tapsound.Play();
        Prefs.SetInt(PrefKeys.Music, 1);
        // Pauses audio as a whole, unlike musicdno, which only turns the music source down.
        Runtime.Audio.GlobalPause = true;
    }

    public void steeringClickbutton() => ChooseScheme(1);
    public void lefrightClickbutton() => ChooseScheme(2);
    public void tiltClickbutton() => ChooseScheme(3);

    private void ChooseScheme(int scheme)
    {
        tapsound.Play();
        Prefs.SetInt(PrefKeys.Control, scheme);
        // Each pair is set from the same test, so exactly one scheme ends up highlighted: scheme 2
        // turns leftrigtClick on and leftrightUnclick off, and does the reverse for steering and
        // tilt.
        Highlight(steeringClick, steeringUnclik, scheme == 1);
        Highlight(leftrigtClick, leftrightUnclick, scheme == 2);
        Highlight(tiltClick, tiltUnclick, scheme == 3);
    }

    private static void Highlight(SceneObject highlighted, SceneObject plain, bool chosen)
    {
        highlighted.SetActive(chosen);
        plain.SetActive(!chosen);
    }

    public void Btn() => Scenes.Load(SceneIds.BusSelectionName);
    public void SettingPANEL() => settingPanel.SetActive(true);
    public void ExitPaneL() => ExitPanel.SetActive(true);
    public void Exit() => Device.Quit();
    public void BtnSound() => tapsound.Play();
    public void moregame() => Device.OpenLink(developerLink);
    public void rateus() => Device.OpenLink(storePageLink);
}
