using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>
/// Sets the driving controls to the scheme chosen in the main menu ("Control": 1 wheel, 2 buttons, 3 tilt) when
/// they are first shown; a scheme never chosen (0) or unknown keeps the steering wheel.
/// </summary>
public sealed class DriveSettings : Behaviour
{
    /// <summary>Steering sensitivity per scheme: buttons are all-or-nothing, so they turn in gentler.</summary>
    public float wheelSensitivity = 1.1f;
    public float buttonSensitivity = 0.9f;
    public float tiltSensitivity = 1f;

    protected override void OnCreate()
    {
        var controls = Owner.GetComponent<DriveControls>();
        if (controls == null) return;
        var scheme = (ControlScheme)Prefs.GetInt(PrefKeys.Control);
        controls.Scheme = scheme;
        controls.Sensitivity = controls.Scheme switch
        {
            ControlScheme.Buttons => buttonSensitivity,
            ControlScheme.Tilt => tiltSensitivity,
            _ => wheelSensitivity,
        };
    }
}
