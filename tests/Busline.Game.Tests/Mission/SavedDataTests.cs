/*
 * Checks the saturating add and the create-if-absent operation directly on an in-memory store,
 * then plays a win with values at the top of the int range. The last test shows that the win's own
 * writes keep to the same limit.
 */
using Busline.Engine;

namespace Busline.Game.Tests.Mission;

/// <summary>The store's compound operations, and the win's writes at the top of the 32-bit range.</summary>
[Collection(ScriptStatics.Name)]
public class SavedDataTests
{
    [Theory]
    [InlineData(0, 100, 100)]
    [InlineData(int.MaxValue - 50, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(500, -200, 300)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    public void Adding_stops_at_the_ends_of_the_range(int stored, int amount, int expected)
    {
        var prefs = PreferenceStore.InMemory(Log.InMemory());
        prefs.SetInt(PrefKeys.Cash, stored);
        // The sum is clamped, not wrapped: int.MaxValue - 50 plus 100 gives int.MaxValue. The
        // returned value and the stored one must agree.
        Assert.Equal(expected, SaveData.Add(prefs, PrefKeys.Cash, amount));
        Assert.Equal(expected, prefs.GetInt(PrefKeys.Cash));
    }

    [Fact]
    public void Create_if_absent_never_resets_a_value()
    {
        var prefs = PreferenceStore.InMemory(Log.InMemory());
        SaveData.CreateIfAbsent(prefs, PrefKeys.OL);
        Assert.True(prefs.HasKey(PrefKeys.OL));
        prefs.SetInt(PrefKeys.OL, 4);
        SaveData.CreateIfAbsent(prefs, PrefKeys.OL);
        Assert.Equal(4, prefs.GetInt(PrefKeys.OL));
        // A bus's ownership key is just its index in digits.
        Assert.Equal("12", PrefKeys.BusOwned(12));
    }

    [Fact]
    public void A_win_near_the_largest_balance_keeps_the_coins_and_the_open_level_from_wrapping()
    {
        using var f = new MissionFixture(prefs: p =>
        {
            // The win pays 100, which would pass the limit by 50; unlocking one past int.MaxValue
            // would wrap to int.MinValue.
            p.SetInt(PrefKeys.Coin, int.MaxValue - 50);
            p.SetInt(PrefKeys.LS, int.MaxValue);
            p.SetInt(PrefKeys.OL, int.MaxValue);
        });
        f.Frame();
        // Starts the win directly, without driving the road; the six-second wait leaves room for
        // the panel's delay.
        f.Gm.Success();
        Assert.True(f.Until(() => f.Gm.gameSuccessPanel.ActiveSelf, 6));
        Assert.Equal(int.MaxValue, f.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(int.MaxValue, f.Prefs.GetInt(PrefKeys.OL));
    }
}
