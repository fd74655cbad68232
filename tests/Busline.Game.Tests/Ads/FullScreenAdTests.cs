/*
 * Checks how the game and a full-screen ad share the screen and the input. While an ad is up the
 * runtime is suspended: the host keeps stepping, but frame count, game clock and music stand still
 * until the ad closes. The tests open ads through the facade, send keys or clicks through
 * FrontEndGame, and read the result from the networks' FullScreen property, which is null when no
 * ad is up.
 */
using Busline.AdNetworks;
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Game.Tests.Frontend;

namespace Busline.Game.Tests.Ads;

[Collection(ScriptStatics.Name)]
public class FullScreenAdTests
{
    [Theory]
    [InlineData("escape")]
    [InlineData("enter")]
    [InlineData("close button")]
    public void The_game_waits_behind_a_full_screen_ad_and_the_closing_input_does_not_reach_it(string how)
    {
        using var game = new FrontEndGame(fill: AdFill.Fill);
        game.Seconds(1f);
        Game.Ads.instance!.showSecondaryInterstitial();
        var ad = game.Networks.FullScreen!;
        Assert.Equal(FullScreenKind.Secondary, ad.Kind);
        // Frame count and clock are noted with the ad already up, so the two seconds that follow
        // must leave both exactly unchanged.
        long frames = game.Runtime.FrameCount;
        double time = game.Clock.Time;
        var music = game.Script<Load>().mainSound;
        game.Seconds(2f);
        Assert.Equal(frames, game.Runtime.FrameCount);
        Assert.Equal(time, game.Clock.Time);
        Assert.False(game.Runtime.Audio.IsAudible(music));
        // The music is silent although GlobalPause is false, so the silence does not come from
        // that flag.
        Assert.False(game.Runtime.Audio.GlobalPause);

        var load = game.Script<Load>();
        if (how == "escape") game.Key(Key.Escape);
        else if (how == "enter") game.Key(Key.Enter);
        else game.ClickAt(game.Runtime.Ui.CanvasToScreen(ad.CloseRect.Center));
        game.Frames(2);

        Assert.Null(game.Networks.FullScreen);
        Assert.False(game.Runtime.IsSuspended);
        // If the closing key or click had also reached the menu, it could have opened the exit
        // panel or changed the scene; the panel must still be inactive and the scene the same.
        Assert.False(load.PanelExit.ActiveSelf);
        Assert.True(game.Runtime.Audio.IsAudible(music));
        Assert.Equal(SceneIds.MainMenuName, game.SceneName);
        Assert.True(game.Runtime.FrameCount > frames);
    }

    [Fact]
    public void A_click_on_the_ad_itself_leaves_for_the_advertiser_and_the_ad_stays()
    {
        using var game = new FrontEndGame(fill: AdFill.Fill);
        game.Seconds(1f);
        Game.Ads.instance!.ShowPrimary_secondaryAds();
        var ad = game.Networks.FullScreen!;
        // A point in screen pixels on the ad's body, away from its close button. The body counts
        // the click and the script logs both the opened and the left-application event, but the ad
        // stays up.
        game.ClickAt(new(200, 400));
        Assert.Same(ad, game.Networks.FullScreen);
        Assert.Equal(1, ad.BodyClicks);
        Assert.True(game.Log.Contains("HandleInterstitialOpened event received"));
        Assert.True(game.Log.Contains("HandleInterstitialLeftApplication event received"));
    }

    [Fact]
    public void The_secondary_network_shows_nothing_while_it_has_nothing_ready()
    {
        using var game = new FrontEndGame(fill: AdFill.Slow);
        // The call is counted even when no ad is ready, so only FullScreen tells whether anything
        // was shown.
        int calls = game.Networks.Secondary.ShowCalls;
        Game.Ads.instance!.showSecondaryInterstitial();
        Assert.Equal(calls + 1, game.Networks.Secondary.ShowCalls);
        Assert.Null(game.Networks.FullScreen);
        Assert.Equal(0, game.Log.Lines.Count(l => l.Contains("secondary", StringComparison.OrdinalIgnoreCase)));

        // Long enough for the slow network to finish loading; the same call that showed nothing
        // before now opens an ad.
        game.Seconds(6.5f);
        Game.Ads.instance!.showSecondaryInterstitial();
        Assert.NotNull(game.Networks.FullScreen);
    }
}
