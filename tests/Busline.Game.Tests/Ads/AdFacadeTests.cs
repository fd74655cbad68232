/*
 * Checks the Game.Ads facade through a whole front end running on simulated networks. Each test
 * starts a FrontEndGame with a chosen fill, calls the facade or changes scenes, and then reads the
 * counters that the primary and secondary networks keep. The facade and the primary script are
 * reached through static instance fields, which is why the class sits in the ScriptStatics
 * collection. Together the tests cover the facade's survival of scene changes, the menu banners,
 * and the choice between the two networks.
 */
using Busline.AdNetworks;
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Game.Tests.Frontend;

namespace Busline.Game.Tests.Ads;

[Collection(ScriptStatics.Name)]
public class AdFacadeTests
{
    [Fact]
    public void Entering_the_splash_again_leaves_the_first_ad_object_with_its_ads()
    {
        using var game = new FrontEndGame(fill: AdFill.Fill);
        var facade = Game.Ads.instance!;
        Assert.True(game.Until(() => game.Networks.Primary.Interstitials[0].IsLoaded()));

        // The splash is entered a second time while the facade from the first visit is alive. The
        // checks below expect the old facade to remain the instance, on the persistent roots, with
        // none left in the scene and the networks neither initialised nor asked for an
        // interstitial again.
        game.GoTo(SceneIds.SplashName);
        game.Frame();

        Assert.Same(facade, Game.Ads.instance);
        Assert.Single(game.Runtime.Persistent.Roots, o => o.GetComponent<Game.Ads>() != null);
        Assert.Empty(game.Scene.FindAll<Game.Ads>());
        Assert.Equal(1, game.Networks.Primary.InitializeCount);
        Assert.Single(game.Networks.Primary.Interstitials);
        Assert.True(MyPrimaryAdsScript.instance!.interstitial!.IsLoaded());
        Assert.Same(facade.primary, MyPrimaryAdsScript.instance);
        Assert.True(game.Until(() => game.SceneName == SceneIds.MainMenuName, 3f));
    }

    [Fact]
    public void The_menu_shows_both_top_banners_afresh_on_every_entry()
    {
        using var game = new FrontEndGame(fill: AdFill.Fill);
        game.Seconds(1f);
        var on = game.Networks.Banners();
        Assert.Equal(2, on.Count);
        Assert.Contains(on, b => b.Rect.X == 0 && b.Rect.Y == 0 && b.Rect.Width == 320 && b.Rect.Height == 50);
        Assert.Contains(on, b => b.Rect.Right == game.Runtime.Ui.CanvasSize.X && b.Rect.Y == 0);

        game.GoTo(SceneIds.BusSelectionName);
        game.GoTo(SceneIds.MainMenuName);
        game.Seconds(1f);
        // Each menu entry makes two new banners, so two entries give 2 + 2 = 4 objects, while only
        // the latest two are still on the canvas.
        Assert.Equal(4, game.Networks.Primary.Banners.Count);
        Assert.Equal(2, game.Networks.Banners().Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fallback_shows_a_loaded_primary_interstitial_or_asks_the_secondary(bool loaded)
    {
        // A slow network is still loading when the menu opens.
        using var game = new FrontEndGame(fill: loaded ? AdFill.Fill : AdFill.Slow);
        var first = game.Networks.Primary.Interstitials[0];
        if (loaded) Assert.True(game.Until(() => first.IsLoaded()));
        // Taken as a baseline, because reaching the menu can already have asked the secondary
        // network for an ad.
        int calls = game.Networks.Secondary.ShowCalls;

        Game.Ads.instance!.ShowPrimary_secondaryAds();

        // Loaded: the first interstitial is shown once and a second is requested at once, so the
        // count is 2 and the script holds the newer one. Still loading: nothing is shown or
        // requested, the count stays 1, and the secondary network gets one more call.
        Assert.Equal(loaded ? 1 : 0, first.ShowCount);
        Assert.Equal(loaded ? 2 : 1, game.Networks.Primary.Interstitials.Count);
        Assert.Same(game.Networks.Primary.Interstitials[^1], MyPrimaryAdsScript.instance!.interstitial);
        Assert.Equal(loaded ? calls : calls + 1, game.Networks.Secondary.ShowCalls);
    }

    [Fact]
    public void After_one_failed_primary_load_every_fallback_goes_to_the_secondary_network()
    {
        using var game = new FrontEndGame(fill: AdFill.NoFill, gameplay: ExitsScene.Build);
        game.Seconds(1f);
        Assert.True(game.Log.Contains("HandleInterstitialFailedToLoad event received with message: No fill."));
        Assert.Equal(1, game.Networks.Secondary.ShowCalls);

        // The network fills again, but nothing asks the primary network for a new interstitial.
        game.Networks.Fill = AdFill.Fill;
        game.Prefs.SetInt(PrefKeys.LS, 1);
        game.GoTo(SceneIds.GameplayName);
        var gm = GameManager.gm;
        gm.Pause();
        gm.Resume();
        Game.Ads.instance!.RemoveAds();
        gm.Retry();
        game.Frames(2);
        // The manager is read from the static field again, since the local was taken before the
        // retry.
        GameManager.gm.Home();
        game.Seconds(1f);

        // One call came from opening the menu and three more from the steps above. The single
        // primary interstitial is still the failed one, although the network could have filled a
        // new request by then.
        Assert.Equal(4, game.Networks.Secondary.ShowCalls);
        Assert.Single(game.Networks.Primary.Interstitials);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.RemoveAds));
    }

    [Fact]
    public void The_operations_without_effect_leave_both_networks_alone()
    {
        using var game = new FrontEndGame(fill: AdFill.Fill);
        game.Seconds(1f);
        // Counted after a second in the menu, so that the ad traffic of the start is not blamed on
        // the facade. The second wait below gives a delayed effect time to reach the journal.
        var journal = game.Networks.Journal.Count;
        var facade = Game.Ads.instance!;
        facade.showSecondaryBanner();
        facade.hideSecondaryBanner();
        facade.showSecondaryRewardedVideo();
        game.Seconds(1f);
        Assert.Equal(journal, game.Networks.Journal.Count);
        Assert.False(game.Networks.Secondary.Banner.IsShown);
    }
}
