/*
 * Checks MyPrimaryAdsScript against the simulated primary network: the identifiers and targeting
 * it sends, the life of its banner slots, and its interstitial and rewarded ads. Tests call the
 * script directly or press keys in the game, then inspect the ad objects the network has recorded.
 * Those lists keep destroyed and failed ads as well, so their counts show how many ads were
 * requested rather than how many are visible. Rewards are read from the saved preferences and
 * events from the log.
 */
using Busline.AdNetworks;
using Busline.Engine;
using Busline.Game.Tests.Frontend;

namespace Busline.Game.Tests.Ads;

[Collection(ScriptStatics.Name)]
public class PrimaryNetworkTests
{
    private const string TestBanner = "sim-pub-0000000000000000/0000000001";

    [Fact]
    public void Test_mode_uses_the_test_identifiers_and_every_request_carries_the_targeting()
    {
        using var game = new FrontEndGame(fill: AdFill.Fill, toMenu: false);
        var script = game.Scene.FindAll<MyPrimaryAdsScript>().Single();
        // Set before the first frame, while the game is still short of the menu, so the script has
        // the live identifier at hand when it starts; the banners must still carry the test one.
        script.bannerOneId = "live-unit-that-test-mode-replaces";
        game.Frame();
        script.RequestBannerOne();
        script.RequestBannerTwo();
        script.RequestSmartBanner();
        script.RequestBannerBottomLeft();
        script.RequestBannerBottomRight();

        var net = game.Networks.Primary;
        Assert.True(net.PausesAppInBackground);
        Assert.Equal("sim-pub-0000000000000000~0000000000", net.AppId);
        Assert.All(net.Banners, b => Assert.Equal(TestBanner, b.UnitId));
        // The order follows the five request calls above, and the sizes below line up with it:
        // only the third, the smart banner, differs.
        Assert.Equal(
            new[] { AdPosition.TopLeft, AdPosition.TopRight, AdPosition.Top, AdPosition.BottomLeft, AdPosition.BottomRight },
            net.Banners.Select(b => b.Position));
        Assert.Equal(new[] { AdSize.Banner, AdSize.Banner, AdSize.SmartBanner, AdSize.Banner, AdSize.Banner }, net.Banners.Select(b => b.Size));
        Assert.Equal("sim-pub-0000000000000000/0000000002", net.Interstitials.Single().UnitId);
        Assert.Equal("sim-pub-0000000000000000/0000000003", net.RewardedAds.Single().UnitId);
        Assert.DoesNotContain(MyPrimaryAdsScript.NativeTestUnit, net.Banners.Select(b => b.UnitId));

        var r = net.Banners[0].LastRequest!;
        Assert.Equal(new[] { "SIMULATOR", "0123456789ABCDEF0123456789ABCDEF" }, r.TestDevices);
        Assert.Equal(new[] { "game" }, r.Keywords);
        Assert.Equal(Gender.Male, r.Gender);
        Assert.Equal(new DateTime(1985, 1, 1), r.Birthday);
        Assert.False(r.ChildDirected);
        Assert.Equal(new[] { new KeyValuePair<string, string>("color_bg", "9B30FF") }, r.Extras);
        // The first two banners get separate request objects, not one shared between them.
        Assert.NotSame(r, net.Banners[1].LastRequest);
    }

    [Fact]
    public void A_slot_requested_twice_holds_one_banner_and_hidden_twice_destroys_the_same_view_twice()
    {
        using var game = new FrontEndGame(fill: AdFill.Fill);
        var script = MyPrimaryAdsScript.instance!;
        var net = game.Networks.Primary;
        // The menu has requested banners of its own by now, so the test looks only at those added
        // after this count.
        int before = net.Banners.Count;

        script.RequestBannerOne();
        script.RequestBannerOne();
        game.Seconds(1f);
        var views = net.Banners.Skip(before).ToList();
        Assert.Equal(2, views.Count);
        // The second request destroys the view of the first before taking the slot, so views[0]
        // has one destroy and only views[1] stays in the corner.
        Assert.Equal(1, views[0].DestroyCount);
        Assert.True(views[1].IsLoaded);
        Assert.Single(game.Networks.Banners(), b => b.Rect.X == 0 && b.Rect.Y == 0);

        script.HideBannerOne();
        script.HideBannerOne();
        // Hiding destroys the view but leaves it in the slot, so hiding twice destroys the same
        // object twice.
        Assert.Equal(2, views[1].DestroyCount);
        Assert.Equal(before + 2, net.Banners.Count);
        Assert.DoesNotContain(game.Networks.Banners(), b => b.Rect.X == 0 && b.Rect.Y == 0);

        // Hiding a slot in which this test has requested nothing must not create a banner.
        script.HideBannerBottomLeft();
        Assert.Equal(before + 2, net.Banners.Count);
        script.RequestBannerOne();
        // The hidden view is still in the slot, so a new request destroys it once more: 2 + 1 = 3.
        Assert.Equal(3, views[1].DestroyCount);
    }

    [Theory]
    [InlineData(10.0, "coins", "10 coins")]
    [InlineData(2.5, "gems", "2.5 gems")]
    [InlineData(0.0, "", "0 ")]
    public void An_earned_reward_adds_100_to_cash_whatever_it_reports(double amount, string type, string logged)
    {
        using var game = new FrontEndGame(prefs: p => { p.SetInt(PrefKeys.Cash, 300); p.SetInt(PrefKeys.Coin, 7); });
        MyPrimaryAdsScript.instance!.HandleUserEarnedReward(null, new Reward(type, amount));
        // The reported amount only reaches the log. A reward of 2.5 gems still turns 300 cash into
        // 400, and the coins stay at 7.
        Assert.Equal(400, game.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(7, game.Prefs.GetInt(PrefKeys.Coin));
        Assert.True(game.Log.Contains("HandleRewardedAdRewarded event received for " + logged));
    }

    [Fact]
    public void The_gift_shows_a_rewarded_ad_that_must_be_watched_before_it_rewards_and_closes()
    {
        using var game = new FrontEndGame(fill: AdFill.Fill);
        game.GoTo(SceneIds.BusSelectionName);
        Assert.True(game.Until(() => game.Networks.Primary.RewardedAds[0].IsLoaded()));

        game.Key(Key.F);
        // The coins are there as soon as the gift is taken, whereas the cash comes only from
        // watching the ad.
        Assert.Equal(100, game.Prefs.GetInt(PrefKeys.Coin));
        var ad = game.Networks.FullScreen!;
        Assert.Equal(FullScreenKind.Rewarded, ad.Kind);
        // Showing the first rewarded ad already requests the next one.
        Assert.Equal(2, game.Networks.Primary.RewardedAds.Count);

        game.Seconds(2f);
        // Two seconds in, the ad cannot be closed yet: Escape is ignored, the game stays suspended
        // and no cash is paid.
        game.Key(Key.Escape);
        game.Frame();
        Assert.Same(ad, game.Networks.FullScreen);
        Assert.True(game.Runtime.IsSuspended);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Cash));

        // With the two seconds above this makes a little over five in total, after which the ad
        // may close. The cash is paid at that point, before the ad is closed.
        game.Seconds(3.1f);
        Assert.True(ad.CanClose);
        Assert.Equal(100, game.Prefs.GetInt(PrefKeys.Cash));
        game.ClickAt(game.Runtime.Ui.CanvasToScreen(ad.CloseRect.Center));
        game.Frame();
        Assert.Null(game.Networks.FullScreen);
        Assert.False(game.Runtime.IsSuspended);
        Assert.Equal(SceneIds.BusSelectionName, game.SceneName);
        Assert.Equal(100, game.Prefs.GetInt(PrefKeys.Coin));
        Assert.True(game.Log.Contains("HandleRewardedAdClosed event received"));
    }

    [Fact]
    public void Asking_for_a_rewarded_ad_before_one_is_loaded_starts_another_load_each_time()
    {
        using var game = new FrontEndGame(fill: AdFill.Slow);
        var script = MyPrimaryAdsScript.instance!;
        script.ShowRewardedAd();
        script.ShowRewardedAd();
        Assert.Equal(2, game.Log.Count("Rewarded ad is not ready yet"));
        // One ad was requested at the start and one more by each early call: 1 + 2 = 3. The
        // interstitial below behaves differently, as asking early only logs and requests nothing.
        Assert.Equal(3, game.Networks.Primary.RewardedAds.Count);
        Assert.Null(game.Networks.FullScreen);

        script.ShowInterstitial();
        Assert.True(game.Log.Contains("Interstitial is not ready yet"));
        Assert.Single(game.Networks.Primary.Interstitials);

        game.Seconds(6.5f);
        Assert.True(game.Log.Contains("HandleInterstitialLoaded event received"));
        Assert.Equal(3, game.Log.Count("HandleRewardedAdLoaded event received"));
    }

    [Fact]
    public void Offline_every_load_fails_with_a_message_and_nothing_shows()
    {
        using var game = new FrontEndGame(network: false, fill: AdFill.Fill);
        game.Seconds(1f);
        // Two failures, one for each of the menu's top banners.
        Assert.Equal(2, game.Log.Count("HandleFailedToReceiveAd event received with message: Network error: no connection."));
        Assert.True(game.Log.Contains("HandleInterstitialFailedToLoad event received with message: Network error: no connection."));
        Assert.True(game.Log.Contains("HandleRewardedAdFailedToLoad event received with message: Network error: no connection."));
        // With no primary interstitial the menu falls back to the secondary network, which is
        // asked once but has nothing to show either.
        Assert.Equal(1, game.Networks.Secondary.ShowCalls);
        Assert.Null(game.Networks.FullScreen);
        Assert.Empty(game.Networks.Banners());
    }
}
