using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>
/// Sets the driving controls to the scheme chosen in the main menu ("Control": 1 wheel, 2 buttons, 3 tilt) when
/// they are first shown; a scheme never chosen (0) or unknown keeps the steering wheel. The steering sensitivity
/// from the settings (1 to 10) scales the scheme's own.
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
        float own = controls.Scheme switch
        {
            ControlScheme.Buttons => buttonSensitivity,
            ControlScheme.Tilt => tiltSensitivity,
            _ => wheelSensitivity,
        };
        controls.Sensitivity = own * SettingFactor(SteerSens.Read(Runtime));
    }

    /// <summary>
    /// The menu's 1 to 10 as a factor on the scheme's sensitivity: the default 5 leaves it as tuned, each step
    /// changes it by the same ratio (half at 1, about 2.4 times at 10), so steps feel alike at both ends.
    /// </summary>
    public static float SettingFactor(int setting) =>
        MathF.Pow(2f, (Math.Clamp(setting, 1, 10) - SteerSens.Default) / 4f);
}
