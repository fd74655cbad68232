using Busline.Game.Autopilot;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Game.Tests.Content;

namespace Busline.Game.Tests.Autopilot;

[Collection(ScriptStatics.Name)]
public class AutopilotBusTests(ITestOutputHelper output)
{
    private const int Savings = 100_000;

    /// <summary>
    /// Every bus handles differently (the articulated one is 18 m long); each is bought, then wins the last level,
    /// the longest; the last bus wins the first level too. The buttons and the tilt scheme (which steers with the
    /// mouse's place on screen, which the autopilot's clicks also move) drive the first bus.
    /// </summary>
    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (int bus in Tables.BoughtBuses) data.Add(bus, Tables.LastLevel, 0);
        data.Add(Tables.LastBus, 0, 0);
        data.Add(0, 5, 3);
        data.Add(0, 5, 2);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bought_bus_under_a_control_scheme_wins(int bus, int level, int scheme)
    {
        using var run = new AutopilotRun(new AutopilotOptions { Levels = 1, BusIndex = bus, RetriesPerLevel = 0 }, prefs =>
        {
            prefs.SetInt(PrefKeys.OL, level);
            prefs.SetInt(PrefKeys.Coin, Savings);
            prefs.SetInt(PrefKeys.Control, scheme);
        });
        bool finished = run.PlayFor(CityTraffic.Countdown(LevelTable.All[level], StreetLifeSwitch.On) + 120f);
        output.WriteLine(run.Story());

        Assert.True(finished && run.State.Succeeded, run.State.ToString());
        var prefs = run.Runtime.Prefs;
        Assert.Equal(bus, prefs.GetInt(PrefKeys.Bus));
        int price = bus == 0 ? 0 : BusCatalog.Price(bus);
        if (bus != 0) Assert.Equal(1, prefs.GetInt(PrefKeys.BusOwned(bus)));
        Assert.Equal(Savings - price + 100, prefs.GetInt(PrefKeys.Coin));
        Assert.InRange(Assert.Single(run.State.Results).MaxOffRoute, 0f, 0.7f);
    }

    [Fact]
    public void A_bus_the_coins_do_not_buy_stops_the_run_in_the_bus_selection()
    {
        int bus = Tables.LastBus;
        using var run = new AutopilotRun(new AutopilotOptions { Levels = 1, BusIndex = bus }, prefs => prefs.SetInt(PrefKeys.Coin, 10));
        Assert.True(run.PlayFor(30f));
        Assert.False(run.State.Succeeded);
        Assert.Contains($"bus {bus} costs", run.State.Failure);
        Assert.Equal(SceneIds.BusSelectionName, run.Runtime.ActiveScene!.Name);
        Assert.Equal(10, run.Runtime.Prefs.GetInt(PrefKeys.Coin));
    }
}
