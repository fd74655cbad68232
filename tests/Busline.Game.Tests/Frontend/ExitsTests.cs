/*
 * Plays the ways out of the gameplay scene (pause, resume, next, home, retry and back) and checks
 * the time scale, the ad requests and the scene reached. Play starts the real front-end scenes
 * with ExitsScene in the gameplay slot, loads it and returns the static GameManager.gm, which is
 * valid only once that scene runs. Many tests set the time scale to 0 first, as a paused or
 * finished level would, to see which exits release it. Ad calls are compared with a count taken
 * beforehand, because the earlier scenes may have made some.
 */
using Busline.AdNetworks;
using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Frontend;

[Collection(ScriptStatics.Name)]
public class ExitsTests
{
    /// <summary>
    /// The level preference is written before the caller's own delegate runs, so a test can
    /// overrule it.
    /// </summary>
    private static (FrontEndGame Game, GameManager Gm) Play(bool network = true, Action<PreferenceStore>? prefs = null)
    {
        var game = new FrontEndGame(network: network, gameplay: ExitsScene.Build, prefs: p =>
        {
            p.SetInt(PrefKeys.LS, 1);
            prefs?.Invoke(p);
        });
        game.GoTo(SceneIds.GameplayName);
        return (game, GameManager.gm);
    }

    [Fact]
    public void Pause_freezes_and_asks_for_one_ad_per_press_and_resume_goes_on()
    {
        var (game, gm) = Play();
        using var _ = game;
        gm.timerSound.SetActive(true);
        int calls = game.Networks.Secondary.ShowCalls;

        gm.Pause();
        Assert.True(gm.pusePanel.ActiveSelf);
        Assert.Equal(0f, game.Clock.TimeScale);
        Assert.False(gm.timerSound.ActiveSelf);
        // A second pause while already paused still asks for an ad, hence calls + 2 below.
        gm.Pause();
        Assert.Equal(calls + 2, game.Networks.Secondary.ShowCalls);

        // Game time must stand still over ten frames at scale 0, then move again after Resume.
        double t = game.Clock.Time;
        game.Frames(10);
        Assert.Equal(t, game.Clock.Time);
        gm.Resume();
        Assert.False(gm.pusePanel.ActiveSelf);
        game.Frames(10);
        Assert.True(game.Clock.Time > t);
    }

    [Fact]
    public void Next_goes_to_the_level_selection_with_the_new_level_open()
    {
        // An open level of 3 makes indexes 0 to 3 playable, so Locks[3], the fourth level, must be
        // hidden on arrival.
        var (game, gm) = Play(prefs: p => p.SetInt(PrefKeys.OL, 3));
        using var _ = game;
        // The loading screen has to finish although game time is frozen; the level selection then
        // sets the scale back to 1.
        game.Clock.TimeScale = 0;
        int calls = game.Networks.Secondary.ShowCalls;
        gm.Next();
        Assert.True(LoadingScreenControl.load!.loadingScreenObj.ActiveSelf);
        Assert.True(game.Until(() => game.SceneName == SceneIds.LevelSelectionName, 2f));
        game.Frame();
        Assert.False(game.Script<LevelLoad>().Locks[3].ActiveSelf);
        Assert.Equal(1f, game.Clock.TimeScale);
        // Next asks for no ad, unlike Home and Retry.
        Assert.Equal(calls, game.Networks.Secondary.ShowCalls);
    }

    [Fact]
    public void Home_from_a_frozen_level_arrives_in_the_menu_still_frozen()
    {
        var (game, gm) = Play();
        using var _ = game;
        game.Clock.TimeScale = 0;
        int calls = game.Networks.Secondary.ShowCalls;
        gm.Home();
        Assert.Equal(calls + 1, game.Networks.Secondary.ShowCalls);
        Assert.True(game.Until(() => game.SceneName == SceneIds.MainMenuName, 2f));
        game.Frame();
        Assert.Equal(0f, game.Clock.TimeScale);
        // The menu leaves the freeze in place; it ends only after Btn is called and two frames
        // have run.
        game.Script<Load>().Btn();
        game.Frame();
        game.Frame();
        Assert.Equal(1f, game.Clock.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Retry_reloads_the_same_level_at_once(bool network)
    {
        var (game, gm) = Play(network, p => p.SetInt(PrefKeys.Bus, 0));
        using var _ = game;
        game.Clock.TimeScale = 0;
        // A reload keeps the scene name, so only comparing the instances can prove that it
        // happened.
        var scene = game.Scene;
        int calls = game.Networks.Secondary.ShowCalls;

        gm.Retry();
        // The panel depends on the network, while the show call is made and counted either way.
        Assert.Equal(network, gm.adssuccessPanel.ActiveSelf);
        Assert.Equal(calls + 1, game.Networks.Secondary.ShowCalls);
        Assert.True(game.Log.Contains("retry"));
        game.Frame();
        Assert.NotSame(scene, game.Scene);
        Assert.Equal(SceneIds.GameplayName, game.SceneName);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.LS));
    }

    [Fact]
    public void Back_loads_the_given_scene_and_sets_the_time_scale()
    {
        var (game, gm) = Play();
        using var _ = game;
        game.Clock.TimeScale = 0;
        gm.Back(SceneIds.BusSelection);
        // The scale is set inside Back itself, before the frame in which the scene changes.
        Assert.Equal(1f, game.Clock.TimeScale);
        game.Frame();
        Assert.Equal(SceneIds.BusSelectionName, game.SceneName);
    }

    [Fact]
    public void A_pause_with_a_loaded_interstitial_shows_it_and_the_game_waits_behind_it()
    {
        // Play has no fill argument, and the interstitial must be loaded before gameplay starts,
        // so the game is built by hand here.
        using var game = new FrontEndGame(fill: AdFill.Fill, gameplay: ExitsScene.Build, prefs: p => p.SetInt(PrefKeys.LS, 1));
        Assert.True(game.Until(() => game.Networks.Primary.Interstitials[0].IsLoaded()));
        game.GoTo(SceneIds.GameplayName);
        var gm = GameManager.gm;

        gm.Pause();
        Assert.NotNull(game.Networks.FullScreen);
        Assert.Equal(2, game.Networks.Primary.Interstitials.Count);
        game.Frame();
        Assert.True(game.Runtime.IsSuspended);
        // Escape goes to the ad in front: it closes and the runtime resumes, but the pause panel
        // behind stays open.
        game.Key(Key.Escape);
        game.Frame();
        Assert.False(game.Runtime.IsSuspended);
        Assert.True(gm.pusePanel.ActiveSelf);
        Assert.True(game.Log.Contains("HandleInterstitialClosed event received"));
    }
}
