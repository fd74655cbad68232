using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Vehicle;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Gameplay;

public class LevelPlayThroughTests(ITestOutputHelper output)
{
    [Fact]
    public void Level_zero_played_through_pays_100_coins_and_opens_level_one()
    {
        using var run = GameplayRun.Start(bus: 0, level: 0, coins: 250, open: 0, frameTime: 0.02f);
        try { Play(run); }
        catch
        {
            foreach (var line in run.Runtime.Log.Lines.Distinct().Take(80)) output.WriteLine("log: " + line);
            throw;
        }
    }

    private void Play(GameplayRun run)
    {
        var host = run.Host;
        var gm = run.Manager;
        var plan = LevelTable.All[0];
        var bus = gm.cars[0];
        var controller = bus.GetComponent<VehicleController>()!;
        var controls = gm.driveControlls.GetComponent<DriveControls>()!;
        Assert.Equal("250", gm.CoinCount.Text);
        var guide = gm.guidPanles[0].GetComponent<GuideSteps>()!;
        Assert.True(guide.Owner.ActiveSelf);
        Assert.Equal((0, GuideSteps.PressStart), guide.Current());

        run.Runtime.Ui.Click(gm._startBtn.GetComponent<Button>()!);
        Assert.True(host.Until(() => gm.driveControlls.ActiveSelf, 4f));

        var toPickup = new RouteDriver(plan.RouteToPickup(RoadGraph.Default)!.Points, controller, controls);
        Assert.True(host.Until(() => { toPickup.Drive(); return gm.pickupPanel.ActiveSelf; }, 90f),
            $"never stopped at the pickup; bus at {bus.Placement.Position}, {toPickup.Remaining:0.0} m to go");
        toPickup.Release();
        Assert.True(bus.GetComponent<Body>()!.IsKinematic);
        Assert.Equal(2, guide.Current().Index);

        run.Runtime.Ui.Click(gm.pickupPanel.FindChild("OpenDoorButton")!.GetComponent<Button>()!);
        var close = gm.pickupPanel.FindChild("CloseDoorButton")!;
        Assert.True(host.Until(() => close.ActiveSelf, 40f),
            $"only {PlayerScriptVontar.instance.counterVariable} passengers boarded");
        Assert.Equal(3, guide.Current().Index);
        run.Runtime.Ui.Click(close.GetComponent<Button>()!);
        Assert.True(host.Until(() => !bus.GetComponent<Body>()!.IsKinematic, 4f));
        Assert.True(Timer.timeOn);
        Assert.Equal(4, guide.Current().Index);

        var toDrop = new RouteDriver(plan.RouteToDrop(RoadGraph.Default)!.Points, controller, controls);
        Assert.True(host.Until(() => { toDrop.Drive(); return gm.dropPanel.ActiveSelf; }, 90f),
            $"never stopped at the drop; bus at {bus.Placement.Position}, {toDrop.Remaining:0.0} m to go");
        toDrop.Release();
        Assert.Equal(6, guide.Current().Index);

        run.Runtime.Ui.Click(gm.dropPanel.FindChild("OpenDoorButton")!.GetComponent<Button>()!);
        Assert.True(host.Until(() => gm.gameSuccessPanel.ActiveSelf, 8f));
        Assert.Equal(350, run.Runtime.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(1, run.Runtime.Prefs.GetInt(PrefKeys.OL));
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        Assert.False(gm.gameOverPanel.ActiveSelf);
    }
}
