using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Tests.Gameplay;
using Busline.Vehicle;

namespace Busline.Game.Tests.EndToEnd;

/// <summary>
/// Plays the running level of the gameplay scene as a player does: the start button, driving to the pickup bay,
/// the door buttons, driving to the drop bay and the door button there. The driving goes through the driving
/// controls' external input, the same way into the vehicle as the keyboard and the on-screen controls.
/// </summary>
internal sealed class LevelPlayer
{
    private readonly WholeGame _game;

    public LevelPlayer(WholeGame game) => _game = game;

    private GameManager Gm => GameManager.gm;
    // The scene plays level 0 for a stored index it does not have.
    private LevelPlan Plan
    {
        get
        {
            int level = _game.Prefs.GetInt(PrefKeys.LS);
            return LevelTable.All[level >= 0 && level < LevelTable.All.Count ? level : 0];
        }
    }
    private SceneObject Bus => Gm.ForBus(Gm.cars);
    private VehicleController Controller => Bus.GetComponent<VehicleController>()!;
    private DriveControls Controls => Gm.driveControlls.GetComponent<DriveControls>()!;

    /// <summary>Presses Start and waits for the driving controls (3 s later).</summary>
    public void Start()
    {
        _game.Press(_game.Bound(nameof(GameManager.hideStartBtn)));
        Assert.True(_game.Until(() => Gm.driveControlls.ActiveSelf, 5f), "the driving controls never came after Start");
    }

    public void DriveToPickup() => Drive(Plan.RouteToPickup(RoadGraph.Default)!.Points, () => Gm.pickupPanel.ActiveSelf, "the pickup panel");

    /// <summary>Opens the doors at the pickup, waits for the passengers and closes the doors; the bus is released.</summary>
    public void Board()
    {
        _game.Press(_game.Chained(nameof(GameManager.Onlick)));
        Assert.True(_game.Until(() => _game.IsChainShown(nameof(GameManager.OnlickClose)), 60f),
            $"the close-door button never came; {PlayerScriptVontar.instance.counterVariable} passengers boarded");
        _game.Press(_game.Chained(nameof(GameManager.OnlickClose)));
        Assert.True(_game.Until(() => Timer.timeOn && !Bus.GetComponent<Body>()!.IsKinematic, 5f), "the bus was not released after the doors closed");
    }

    public void DriveToDrop() => Drive(Plan.RouteToDrop(RoadGraph.Default)!.Points, () => Gm.dropPanel.ActiveSelf, "the drop panel");

    /// <summary>Opens the doors at the drop and waits for the success panel.</summary>
    public void DropOff()
    {
        _game.Press(_game.Chained(nameof(GameManager.Open)));
        Assert.True(_game.Until(() => Gm.gameSuccessPanel.ActiveInHierarchy, 10f), "the success panel never came after the drop-off");
    }

    public void PlayToWin()
    {
        Start();
        DriveToPickup();
        Board();
        DriveToDrop();
        DropOff();
    }

    /// <summary>Drives along a route until the condition holds; the driver then lets go of the controls.</summary>
    public void Drive(IReadOnlyList<System.Numerics.Vector2> route, Func<bool> arrived, string what, float maxSeconds = 120f)
    {
        var driver = new RouteDriver(route, Controller, Controls);
        bool ok = _game.Until(() => { driver.Drive(); return arrived(); }, maxSeconds);
        driver.Release();
        Assert.True(ok, $"{what} never came; the bus is at {Bus.Placement.Position}, {driver.Remaining:0.0} m from the route's end");
    }

    /// <summary>Drives along a route until the condition holds, without any assertion about where it ends.</summary>
    public bool TryDrive(IReadOnlyList<System.Numerics.Vector2> route, Func<bool> until, float maxSeconds)
    {
        var driver = new RouteDriver(route, Controller, Controls);
        bool ok = _game.Until(() => { driver.Drive(); return until(); }, maxSeconds);
        driver.Release();
        return ok;
    }
}
