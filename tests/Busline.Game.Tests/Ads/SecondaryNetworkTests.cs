/*
 * Checks the secondary network's set-up and its banner, which MySecondaryAdsScript shows at once
 * when ready and otherwise retries on a timer. The tests reach that script through the facade or
 * the primary script's owner, and read the result from the simulated network.
 */
using Busline.AdNetworks;
using Busline.Engine;
using Busline.Game.Tests.Frontend;

namespace Busline.Game.Tests.Ads;

[Collection(ScriptStatics.Name)]
public class SecondaryNetworkTests
{
    [Fact]
    public void Initialised_with_the_game_identifier_and_the_facade_test_mode()
    {
        using var game = new FrontEndGame(toMenu: false);
        game.Frame();
        var net = game.Networks.Secondary;
        Assert.True(net.Initialized);
        Assert.True(net.TestMode);
        Assert.Equal(MyPrimaryAdsScript.instance!.Owner.GetComponent<MySecondaryAdsScript>()!.gameId, net.GameId);
    }

    [Fact]
    public void A_banner_asked_for_when_ready_shows_in_the_same_frame()
    {
        using var game = new FrontEndGame(fill: AdFill.Fill);
        game.Seconds(1f);
        // No frame runs between this call and the check, so a ready banner must not wait for the
        // timer.
        Game.Ads.instance!.secondary!.ShowBanner();
        Assert.True(game.Networks.Secondary.Banner.IsShown);
        Assert.Equal(AdPosition.Bottom, game.Networks.Secondary.Banner.Position);
        var b = Assert.Single(game.Networks.Banners(), x => x.Network == "secondary");
        Assert.Equal(game.Runtime.Ui.CanvasSize.Y, b.Rect.Bottom);
    }

    [Fact]
    public void A_banner_not_yet_ready_is_tested_every_half_second_of_game_time_and_shown_then()
    {
        using var game = new FrontEndGame(fill: AdFill.Slow);
        var secondary = Game.Ads.instance!.secondary!;
        secondary.ShowBanner();
        Assert.False(game.Networks.Secondary.Banner.IsShown);

        game.Clock.TimeScale = 0;
        // Eight seconds are enough for the slow network to load, so the banner stays away only
        // because the retry timer follows game time, which is frozen.
        game.Seconds(8f);
        Assert.False(game.Networks.Secondary.Banner.IsShown, "frozen time makes no test");
        int tests = game.Networks.Secondary.Banner.ShowCalls;

        game.Clock.TimeScale = 1;
        // Just over one half-second interval of game time: room for one test, which finds the
        // banner ready, but not for a second.
        game.Seconds(0.55f);
        Assert.True(game.Networks.Secondary.Banner.IsShown);
        Assert.Equal(tests + 1, game.Networks.Secondary.Banner.ShowCalls);
    }
}
