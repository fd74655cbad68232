using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Tests.Gameplay;
using Busline.Vehicle;

namespace Busline.Game.Tests.EndToEnd;

/// <summary>
/// The whole game with a gamepad only, in the input state as the program fills it: the focus ring through the
/// menus, A to press, the door buttons on X and Y, and the success panel's Next. The driving between the stops
/// goes through the driving controls' external input, as in the other end-to-end tests.
/// </summary>
[Collection(ScriptStatics.Name)]
public class GamepadPlayTests
{
    [Fact]
    public void A_player_with_only_a_gamepad_gets_from_the_splash_through_every_menu_to_a_won_level_and_on()
    {
        using var game = WholeGame.Open(null);
        game.Input.GamepadConnected = true;
        game.WaitForScene(SceneIds.MainMenuName, 3f);

        PressWithFocus(game, game.Bound(nameof(Load.Btn)));
        game.WaitForScene(SceneIds.BusSelectionName);
        PressWithFocus(game, game.Bound(nameof(CarSelection.SelectMethod)));
        game.WaitForScene(SceneIds.LevelSelectionName);
        PressWithFocus(game, game.Bound(nameof(LevelLoad.LevelSelction), 0));
        game.WaitForScene(SceneIds.GameplayName);

        // A starts the engine: the driving screen's Start answers the gamepad's binding.
        var gm = GameManager.gm;
        Pad(game, DriverActions.Start.Buttons[0]);
        Assert.True(game.Until(() => gm.driveControlls.ActiveSelf, 5f), "A did not start the engine");

        var play = new LevelPlayer(game);
        var plan = LevelTable.All[0];
        play.Drive(plan.RouteToPickup(RoadGraph.Default)!.Points, () => gm.pickupPanel.ActiveSelf, "the pickup panel");
        Pad(game, DriverActions.OpenDoors.Buttons[0]);
        Assert.True(game.Until(() => game.IsChainShown(nameof(GameManager.OnlickClose)), 60f), "X did not open the doors, or nobody boarded");
        Pad(game, DriverActions.CloseDoors.Buttons[0]);
        Assert.True(game.Until(() => Timer.timeOn, 5f), "Y did not close the doors");
        play.Drive(plan.RouteToDrop(RoadGraph.Default)!.Points, () => gm.dropPanel.ActiveSelf, "the drop panel");
        Pad(game, DriverActions.OpenDoors.Buttons[0]);
        Assert.True(game.Until(() => gm.gameSuccessPanel.ActiveInHierarchy, 10f), "X at the drop did not win the level");
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.OL));

        PressWithFocus(game, game.Bound(nameof(GameManager.Next)));
        game.WaitForScene(SceneIds.LevelSelectionName, 20f);
        Assert.True(game.IsShown(nameof(LevelLoad.LevelSelction), 1), "the next level is not open");
    }

    [Fact]
    public void Start_pauses_B_resumes_and_the_pause_panel_is_reached_by_the_focus_ring()
    {
        using var run = GameplayRun.Start();
        var input = run.Input;
        input.GamepadConnected = true;
        var gm = run.Manager;
        void Press(GamepadButton b)
        {
            input.SetGamepadButton(b, true);
            run.Host.Frame();
            input.SetGamepadButton(b, false);
            run.Host.Frame();
        }
        // On the driving screen the d-pad and Tab are the driver's: no focus ring wanders over the panels.
        Press(GamepadButton.DpadDown);
        input.TapKey(Key.Tab);
        run.Host.Frame();
        Assert.False(run.Runtime.Ui.Focus.Visible);

        Press(GamepadButton.Start);
        Assert.True(gm.pusePanel.ActiveSelf);
        Press(GamepadButton.East);
        Assert.False(gm.pusePanel.ActiveSelf);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);

        Press(GamepadButton.Start);
        var focus = run.Runtime.Ui.Focus;
        Press(GamepadButton.DpadDown);
        Assert.True(focus.Visible);
        Assert.Same(gm.pusePanel, Root(focus.Focused!, gm.pusePanel));
    }

    private static SceneObject? Root(Widget w, SceneObject wanted)
    {
        for (var o = w.Owner; o != null; o = o.Parent)
            if (o == wanted) return o;
        return null;
    }

    private static void Pad(WholeGame game, GamepadButton b)
    {
        game.Input.SetGamepadButton(b, true);
        game.Frame();
        game.Input.SetGamepadButton(b, false);
        game.Frame();
        game.CloseAdIfShown();
    }

    /// <summary>Moves the focus ring with the d-pad towards the button, as a player looking at the screen would, and presses A.</summary>
    private static void PressWithFocus(WholeGame game, Button target)
    {
        var focus = game.Runtime.Ui.Focus;
        for (int step = 0; step < 40 && !(focus.Visible && focus.Focused == target); step++)
        {
            var at = focus.Focused is { } f && focus.Visible ? f.CanvasRect.Center : target.CanvasRect.Center;
            var to = target.CanvasRect.Center - at;
            var dir = !focus.Visible ? GamepadButton.DpadDown
                : MathF.Abs(to.X) > MathF.Abs(to.Y) ? (to.X > 0 ? GamepadButton.DpadRight : GamepadButton.DpadLeft)
                : (to.Y > 0 ? GamepadButton.DpadDown : GamepadButton.DpadUp);
            var before = focus.Focused;
            Pad(game, dir);
            // Stuck on one axis: try the other way round the obstacle.
            if (focus.Focused == before && focus.Visible && before != target)
                Pad(game, MathF.Abs(to.X) > MathF.Abs(to.Y) ? (to.Y > 0 ? GamepadButton.DpadDown : GamepadButton.DpadUp)
                    : (to.X > 0 ? GamepadButton.DpadRight : GamepadButton.DpadLeft));
        }
        Assert.True(focus.Focused == target, $"the focus ring did not reach {target.Owner.Name}; it is on {focus.Focused?.Owner.Name}");
        Pad(game, GamepadButton.South);
    }
}
