using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Autopilot;

/// <summary>
/// The autopilot's mouse: a click is the pointer moved onto a spot and pressed on one frame, released there on the
/// next, and then taken to the middle of the screen, where it covers nothing and tilts nothing. The spot is set
/// again on the release frame because a window program has put the real cursor back in between.
/// </summary>
internal sealed class PointerHand
{
    private enum Phase { Idle, Press, Release, Park }

    private Phase _phase;
    private Vector2 _canvasSpot;
    private Button? _button;
    private Key _key = Key.None;
    private int _clicksBefore;

    /// <summary>True from a click's start until the pointer has been parked again.</summary>
    public bool Busy => _phase != Phase.Idle;

    /// <summary>The button of the last finished click, and whether that click reached its action.</summary>
    public Button? LastButton { get; private set; }
    public bool LastClickLanded { get; private set; }

    /// <summary>Starts a click on the middle of the button as it is laid out now.</summary>
    public void Click(Runtime rt, Button button)
    {
        _button = button;
        _clicksBefore = button.ClickCount;
        _canvasSpot = rt.Ui.Layout(button).Center;
        _phase = Phase.Press;
    }

    /// <summary>Presses the button's keyboard shortcut instead: down on one frame, up on the next; a button without one is clicked.</summary>
    public void PressKey(Runtime rt, Button button)
    {
        if (button.Shortcut == Key.None)
        {
            Click(rt, button);
            return;
        }
        _button = button;
        _clicksBefore = button.ClickCount;
        _key = button.Shortcut;
        _phase = Phase.Press;
    }

    /// <summary>Starts a click on a spot of the canvas (a full-screen ad's close box, which is no widget).</summary>
    public void ClickAt(Vector2 canvasSpot)
    {
        _button = null;
        _canvasSpot = canvasSpot;
        _phase = Phase.Press;
    }

    /// <summary>Advances a click by one frame; true while the hand is busy with it this frame.</summary>
    public bool BeforeStep(Runtime rt)
    {
        var input = rt.Input;
        switch (_phase)
        {
            case Phase.Press when _key != Key.None:
                input.SetKey(_key, true);
                _phase = Phase.Release;
                return true;
            case Phase.Release when _key != Key.None:
                input.SetKey(_key, false);
                _key = Key.None;
                _phase = Phase.Park;
                return true;
            case Phase.Press:
                input.SetMousePosition(rt.Ui.CanvasToScreen(_canvasSpot));
                input.SetMouseButton(0, true);
                _phase = Phase.Release;
                return true;
            case Phase.Release:
                input.SetMousePosition(rt.Ui.CanvasToScreen(_canvasSpot));
                input.SetMouseButton(0, false);
                _phase = Phase.Park;
                return true;
            case Phase.Park:
                input.SetMousePosition(input.ScreenSize / 2);
                LastButton = _button;
                LastClickLanded = _button != null && _button.ClickCount > _clicksBefore;
                _button = null;
                _phase = Phase.Idle;
                return false;
            default:
                return false;
        }
    }

    /// <summary>Lets go of the mouse if a click was under way (the run has stopped).</summary>
    public void LetGo(Runtime rt)
    {
        if (_phase == Phase.Release && _key != Key.None) rt.Input.SetKey(_key, false);
        else if (_phase == Phase.Release) rt.Input.SetMouseButton(0, false);
        _key = Key.None;
        _phase = Phase.Idle;
        _button = null;
    }
}
