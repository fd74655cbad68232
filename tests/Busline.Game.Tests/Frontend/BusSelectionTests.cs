/*
 * Drives the bus selection scene without a window, through key taps, clicks and direct script
 * calls, then checks the widgets on show, the stored preferences and the running scene. Open
 * starts a FrontEndGame, which steps to the main menu, jumps from there to the selection and hands
 * back the game with its CarSelection script. Seeded preferences go to the host before it starts,
 * so the scene meets them as saved state. The caller owns the game and disposes it through a using
 * variable. Sharing the ScriptStatics collection keeps these tests from running in parallel with
 * the other classes that use the scripts' static fields.
 */
using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Frontend;

[Collection(ScriptStatics.Name)]
public class BusSelectionTests
{
    /// <summary>
    /// Script takes the single CarSelection in the scene and throws on none or several, so the
    /// scene has to be running before it is called; GoTo checks that first.
    /// </summary>
    private static (FrontEndGame Game, CarSelection Sel) Open(Action<PreferenceStore>? prefs = null, bool network = true)
    {
        var game = new FrontEndGame(prefs: prefs, network: network);
        game.GoTo(SceneIds.BusSelectionName);
        return (game, game.Script<CarSelection>());
    }

    [Fact]
    public void Opens_on_bus_0_owned_and_selectable()
    {
        var (game, sel) = Open();
        using var _ = game;
        Assert.Equal(0, sel.counter);
        Assert.True(sel.cars[0].ActiveSelf);
        Assert.All(sel.cars.Skip(1), c => Assert.False(c.ActiveSelf));
        Assert.True(sel.Select.ActiveSelf);
        Assert.False(sel.Buy.ActiveSelf);
        Assert.False(sel.Lock.ActiveSelf);
        Assert.False(sel.BusPriceImage.ActiveSelf);
        Assert.Equal("0", sel.CoinTxt.Text);
        Assert.Equal(1f, game.Clock.TimeScale);
    }

    /// <summary>
    /// The saved index counts only if that bus is owned and exists. The row with 9 stores 9 as the
    /// selection but marks bus 4 as owned, since the key is capped by Math.Min, and the scene still
    /// falls back to bus 0 rather than to the nearest owned one.
    /// </summary>
    [Theory]
    [InlineData(3, true, 3)]
    [InlineData(4, true, 4)]
    [InlineData(3, false, 0)] // a saved bus no longer owned: the selection opens on the City Bus
    [InlineData(9, true, 0)]
    public void Opens_on_the_bus_selected_last_time_with_its_controls(int saved, bool owned, int shown)
    {
        var (game, sel) = Open(p =>
        {
            p.SetInt(PrefKeys.Bus, saved);
            if (owned) p.SetInt(PrefKeys.BusOwned(Math.Min(saved, 4)), 1);
        });
        using var _ = game;
        game.Frame();
        Assert.Equal(shown, sel.counter);
        Assert.Single(sel.cars, c => c.ActiveSelf);
        Assert.True(sel.cars[shown].ActiveSelf);
        Assert.True(sel.Select.ActiveSelf);
        Assert.False(sel.Lock.ActiveSelf);
        // Owned: no price on show.
        Assert.False(sel.BusPriceImage.ActiveSelf);
    }

    [Fact]
    public void An_owned_bus_shows_no_price_and_a_locked_one_says_what_enter_cannot_do()
    {
        // Bus 2 alone is marked as owned, so the first step right lands on locked bus 1 and the
        // second on an owned bus.
        var (game, sel) = Open(p => p.SetInt(PrefKeys.BusOwned(2), 1));
        using var _ = game;
        // The hint can be looked up before it is shown because Object also visits inactive
        // objects.
        var hint = game.Object("LockedHint");
        game.Key(Key.Right);
        Assert.True(sel.BusPriceImage.ActiveSelf);
        game.Key(Key.Enter);
        Assert.True(hint.ActiveSelf);
        Assert.Equal(BusSelectionHelp.LockedHint(1), hint.GetComponent<Label>()!.Text);
        Assert.Equal(SceneIds.BusSelectionName, game.SceneName);

        game.Key(Key.Right);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(2, sel.counter);
        Assert.False(sel.BusPriceImage.ActiveSelf);
    }

    [Fact]
    public void The_not_enough_coins_note_stays_clear_of_its_close_button()
    {
        var (game, sel) = Open();
        using var _ = game;
        // A fresh store holds 0 coins, so trying to buy bus 1 must bring up the panel.
        game.Key(Key.Right);
        game.Key(Key.B);
        Assert.True(sel.insuffcent.ActiveSelf);
        var ui = game.Runtime.Ui;
        var box = game.Object("insuffcent").FindChild("Dim")!.FindChild("Dialog")!;
        var note = ui.Layout(box.FindChild("Note")!.GetComponent<Label>()!);
        var close = ui.Layout(box.FindChild("Close")!.GetComponent<Button>()!);
        // Canvas Y grows downwards, so the note's bottom must not exceed the button's top.
        Assert.True(note.Bottom <= close.Y, $"note ends at {note.Bottom}, the button starts at {close.Y}");
        Assert.True(note.Height >= 2 * UiKit.BodySize * 1.2f, "room for two lines");
        // Each line is broken where it reads well and fits without wrapping (at a generous 0.6 of the size per
        // letter), so no word is left alone on a line of its own.
        var text = box.FindChild("Note")!.GetComponent<Label>()!.Text;
        // A line of 20 letters is reckoned as 20 * 0.6 = 12 body sizes wide and must fit the note.
        // The space it must contain proves that it holds more than one word.
        foreach (var line in text.Split('\n'))
            Assert.True(line.Length * UiKit.BodySize * 0.6f <= note.Width && line.Contains(' '), $"'{line}' does not sit on one line of {note.Width}");
    }

    [Fact]
    public void Browsing_stops_at_both_ends()
    {
        var (game, sel) = Open();
        using var _ = game;
        int last = sel.cars.Length - 1;

        game.Key(Key.Left);
        Assert.Equal(0, sel.counter);

        // Two presses more than needed, so the counter must stop at the last bus instead of
        // wrapping or running past the array. With last = 4, six presses still end on 4.
        for (int i = 0; i < last + 2; i++) game.Key(Key.Right);
        Assert.Equal(last, sel.counter);
        Assert.True(sel.LeftButton.ActiveSelf);
        Assert.True(sel.cars[last].ActiveSelf);
        Assert.Single(sel.cars, c => c.ActiveSelf);
        Assert.True(sel.BusPriceImage.ActiveSelf);
        Assert.Equal(BusCatalog.Price(last).ToString(), sel.PriceImage.Text);
        Assert.True(sel.Lock.ActiveSelf);
        Assert.True(sel.Buy.ActiveSelf);
        Assert.False(sel.Select.ActiveSelf);
        // The bus on show has to stand exactly at the display spot, also after the surplus
        // presses.
        Assert.Equal(sel.BusPosition.Placement.Position, sel.cars[last].Placement.Position);

        // The same surplus on the way back checks the lower end and that the controls of an owned
        // bus return.
        for (int i = 0; i < last + 2; i++) game.Key(Key.Left);
        Assert.Equal(0, sel.counter);
        Assert.True(sel.RightButton.ActiveSelf);
        Assert.False(sel.BusPriceImage.ActiveSelf);
        Assert.False(sel.Lock.ActiveSelf);
        Assert.True(sel.Select.ActiveSelf);
    }

    [Theory]
    // coins held, price of bus 1 is given by the catalogue: offset from it; bought?
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(250, true)]
    public void Buying_needs_at_least_the_price(int offset, bool bought)
    {
        // The price is read from the catalogue, so the rows hold for whatever bus 1 costs.
        int price = BusCatalog.Price(1);
        var (game, sel) = Open(p => p.SetInt(PrefKeys.Coin, price + offset));
        using var _ = game;
        game.Key(Key.Right);
        game.Key(Key.B);

        // A purchase takes exactly the price: price + 250 leaves 250, and price + 0 leaves 0. A
        // refused one takes nothing, so price - 1 stays as it was.
        Assert.Equal(bought ? offset : price + offset, game.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(bought ? 1 : 0, game.Prefs.GetInt("1"));
        // GetInt gives 0 for the unbought bus; HasKey adds that a refused purchase must not write
        // the ownership key at all.
        Assert.Equal(bought, game.Prefs.HasKey("1"));
        Assert.Equal(!bought, sel.insuffcent.ActiveSelf);
        Assert.Equal(bought, sel.Select.ActiveSelf);
        Assert.Equal(!bought, sel.Buy.ActiveSelf);
        Assert.Equal(!bought, sel.Lock.ActiveSelf);
    }

    [Fact]
    public void An_owned_bus_is_selectable_when_stepped_onto_and_hides_the_coins_panel()
    {
        var (game, sel) = Open(p => p.SetInt("3", 1));
        using var _ = game;
        game.Key(Key.Right);
        game.Key(Key.B);
        Assert.True(sel.insuffcent.ActiveSelf);
        // Closing the panel and raising it again shows that it can come back, and leaves it open
        // for the steps below to hide.
        game.Click(game.Object("insuffcent").FindChild("Close")!.GetComponent<Button>()!);
        Assert.False(sel.insuffcent.ActiveSelf);
        game.Key(Key.B);
        Assert.True(sel.insuffcent.ActiveSelf);

        // Called directly with no frame in between, so the counter, the panel and the buttons must
        // be up to date when the call returns. From bus 1, two steps reach owned bus 3.
        sel.RightFunction();
        sel.RightFunction();
        Assert.Equal(3, sel.counter);
        Assert.False(sel.insuffcent.ActiveSelf);
        Assert.True(sel.Select.ActiveSelf);
        Assert.False(sel.Buy.ActiveSelf);
        Assert.False(sel.Lock.ActiveSelf);

        // Back on bus 2, which is not owned, the buying controls must replace Select.
        sel.LeftFunction();
        Assert.False(sel.Select.ActiveSelf);
        Assert.True(sel.Buy.ActiveSelf);
        Assert.True(sel.Lock.ActiveSelf);
    }

    [Fact]
    public void Select_records_the_bus_on_show_and_goes_to_the_level_selection()
    {
        var (game, sel) = Open(p => p.SetInt("2", 1));
        using var _ = game;
        game.Key(Key.Right);
        game.Key(Key.Right);
        // Key runs one frame only, so both the stored choice and the change of scene must be done
        // within it.
        game.Key(Key.Enter);
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.Bus));
        Assert.Equal(SceneIds.LevelSelectionName, game.SceneName);
    }

    [Theory]
    [InlineData(true, 100)]
    [InlineData(false, 0)]
    public void The_gift_pays_100_only_with_a_network(bool network, int paid)
    {
        var (game, sel) = Open(p => p.SetInt(PrefKeys.Coin, 40), network);
        using var _ = game;
        // Counted from here because rewarded ads may already have been created on the way to this
        // scene.
        int rewarded = game.Networks.Primary.RewardedAds.Count;
        game.Key(Key.F);
        game.Key(Key.F);
        // Two presses are made: 40 + 2 * 100 = 240 with a network, and 40 without one.
        Assert.Equal(40 + 2 * paid, game.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(rewarded + (network ? 2 : 0), game.Networks.Primary.RewardedAds.Count);
        // The stored coins are checked at once, but the label gets one more frame to follow them.
        game.Frame();
        Assert.Equal((40 + 2 * paid).ToString(), sel.CoinTxt.Text);
    }

    [Fact]
    public void Back_goes_to_the_main_menu_and_sets_the_time_scale()
    {
        var (game, _) = Open();
        using var __ = game;
        // Frozen first, so that a scale of 1 on arrival shows it was set by leaving.
        game.Clock.TimeScale = 0;
        game.Key(Key.Escape);
        game.Frame();
        Assert.Equal(SceneIds.MainMenuName, game.SceneName);
        Assert.Equal(1f, game.Clock.TimeScale);
    }
}
