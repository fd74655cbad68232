using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// The level selection: levels 0 to "OL" shown open on the first frame; a level button records "LS", hides the
/// two top banners and loads the gameplay scene behind the loading screen.
/// </summary>
public class LevelLoad : Behaviour
{
    public SceneObject[] Locks = Array.Empty<SceneObject>();
    public SceneObject[] text = Array.Empty<SceneObject>();
    public SceneObject[] ChallengeDialoge = Array.Empty<SceneObject>();
    public bool wait;
    public AudioSource? mainSound;
    public AudioSource tapsound = null!;

    protected override void OnFirstFrame()
    {
        Time.TimeScale = 1;
        SaveData.CreateIfAbsent(Prefs, PrefKeys.LS);
        SaveData.CreateIfAbsent(Prefs, PrefKeys.Change);
        SaveData.CreateIfAbsent(Prefs, PrefKeys.OL);
        int n = Prefs.GetInt(PrefKeys.OL);
        Print("OLEVEL..." + n);
        // PrefKeys.OL is one past the last level once the last one is won: everything opens and the loop stops there.
        int last = Math.Min(Locks.Length, text.Length) - 1;
        // Level 0 is playable from the start: a negative value (a damaged or hand-edited store) must not lock
        // the player out of every level.
        int open = Math.Max(n, 0);
        for (int j = 0; j <= open && j <= last; j++)
        {
            Print("A ki value..." + j);
            Locks[j].SetActive(false);
            text[j].SetActive(true);
        }
    }

    /// <summary>Any index is accepted; the scene keeps locked levels' buttons from reaching here.</summary>
    public void LevelSelction(int id)
    {
        Print("Clicked... :" + id);
        Ads.instance?.hidePrimaryBannerOne();
        Ads.instance?.hidePrimaryBanenrTwo();
        Prefs.SetInt(PrefKeys.LS, id);
        Print("level selected LS " + Prefs.GetInt(PrefKeys.LS));
        var screen = LoadingScreenControl.load;
        screen?.StartSequence(screen.LoadingScreen(SceneIds.Gameplay));
    }

    public void DialogBox(int id) => ChallengeDialoge[id].SetActive(true);

    public void Back(int id)
    {
        Scenes.Load(id);
        Time.TimeScale = 1;
    }

    public void Btnclick() => Scenes.Load(SceneIds.MainMenu);
    public void MoreGames(string a) => Device.OpenLink(a);
    public void Exit() => Device.Quit();
    public void BtnSound() => tapsound.Play();
}
