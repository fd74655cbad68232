using System.Numerics;
using Busline.Engine;

namespace Busline.Vehicle;

/// <summary>
/// The driving-controls object: on-screen steering for the chosen scheme, pedals and a speedometer, with the
/// keyboard (the bound keys of <see cref="DriverActions"/>) and a gamepad always working too. Every frame it merges what all of them ask
/// into <see cref="Current"/>, which the bus's controller follows while this object is active. An external
/// driver feeds <see cref="External"/> and goes through the same dead zone, curve, easing and limits.
/// </summary>
public sealed class DriveControls : Behaviour
{
    /// <summary>Degrees the on-screen wheel turns from centre to full lock.</summary>
    public const float WheelLock = 135f;
    /// <summary>How fast the on-screen wheel turns back to centre once let go, in degrees per second.</summary>
    public const float WheelReturnRate = 420f;
    private const float TriggerDeadZone = 0.05f;
    private const int MaxPointers = 11;
    private const int MouseId = int.MinValue + 1;
    private const int NoPointer = int.MinValue;

    private static readonly string[] ForwardText = SpeedTexts("");
    private static readonly string[] ReverseText = SpeedTexts("R ");

    private ControlScheme _scheme = ControlScheme.SteeringWheel;
    private bool _widgetsShown = true;
    private DriveWidgets? _widgets;
    private readonly int[] _ids = new int[MaxPointers];
    private readonly int[] _previousIds = new int[MaxPointers];
    private int _previousCount;
    private int _wheelPointer = NoPointer;
    private float _lastPointerAngle;
    private float _tilt;
    private int _shownKmh = -1;
    private bool _shownReverse;

    /// <summary>Builds a controls object with its widgets under <paramref name="parent"/> (or at the scene's root).</summary>
    public static DriveControls Build(Scene scene, SceneObject? parent = null, string name = "DriveControls")
    {
        var o = scene.CreateObject(name, parent);
        var c = o.AddComponent<DriveControls>();
        c.EnsureBuilt();
        return c;
    }

    public ControlScheme Scheme
    {
        get => _scheme;
        set
        {
            _scheme = Enum.IsDefined(value) ? value : ControlScheme.SteeringWheel;
            ShowScheme();
        }
    }

    /// <summary>Steering sensitivity: 1 is linear; above 1 small inputs steer more and the steering turns in faster.</summary>
    public float Sensitivity { get; set; } = 1f;
    public float EffectiveSensitivity => SteerShaping.ClampSensitivity(Sensitivity);

    /// <summary>Share of the steering range around the centre that is ignored.</summary>
    public float DeadZone { get; set; } = 0.08f;

    /// <summary>Input of an external driver, merged with the player's every frame until it is set back to null.</summary>
    public DriveInput? External { get; set; }

    /// <summary>The merged, shaped input of this frame.</summary>
    public DriveInput Current { get; private set; }

    /// <summary>The bus whose speed the speedometer shows; a controller driving with these controls claims it.</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>The on-screen wheel's turn in degrees (positive clockwise).</summary>
    public float WheelAngle { get; private set; }

    public DriveWidgets Widgets => EnsureBuilt();

    /// <summary>
    /// Whether the on-screen controls draw. A view laid over the driving one (the city map) hides them while it is
    /// open; the keys, the gamepad and any external driver keep driving meanwhile.
    /// </summary>
    public bool WidgetsShown
    {
        get => _widgetsShown;
        set
        {
            if (_widgetsShown == value) return;
            _widgetsShown = value;
            // A wheel held as it goes away is let go, as when the whole controls hide.
            if (!value)
            {
                _wheelPointer = NoPointer;
                WheelAngle = 0;
            }
            ShowScheme();
        }
    }

    public DriveWidgets EnsureBuilt()
    {
        if (_widgets != null) return _widgets;
        _widgets = DriveWidgetsBuilder.Build(Owner);
        ShowScheme();
        return _widgets;
    }

    protected override void OnCreate() => EnsureBuilt();

    protected override void ActiveChanged(bool active)
    {
        if (active) return;
        // Hidden controls hold nothing down: whatever was pressed when they went away must not drive later.
        Current = DriveInput.None;
        _wheelPointer = NoPointer;
        _previousCount = 0;
        WheelAngle = 0;
    }

    protected override void OnFrame()
    {
        var w = EnsureBuilt();
        var input = Input;
        float steer = 0, throttle = 0, brake = 0;
        bool handbrake = false;

        var bindings = Runtime.Bindings;
        float keys = (bindings.IsHeld(input, DriverActions.SteerRight) ? 1f : 0f) - (bindings.IsHeld(input, DriverActions.SteerLeft) ? 1f : 0f);
        Merge(ref steer, keys);
        if (bindings.IsHeld(input, DriverActions.Accelerate)) throttle = 1;
        if (bindings.IsHeld(input, DriverActions.Brake)) brake = 1;
        if (bindings.IsHeld(input, DriverActions.Handbrake)) handbrake = true;

        if (input.GamepadConnected)
        {
            Merge(ref steer, input.GamepadAxisValue(GamepadAxis.LeftX));
            throttle = MathF.Max(throttle, Trigger(input.GamepadAxisValue(GamepadAxis.RightTrigger)));
            brake = MathF.Max(brake, Trigger(input.GamepadAxisValue(GamepadAxis.LeftTrigger)));
        }

        Pointers(w, ref steer, ref throttle, ref brake);
        if (_scheme == ControlScheme.SteeringWheel) Merge(ref steer, WheelAngle / WheelLock);
        if (_scheme == ControlScheme.Tilt) Merge(ref steer, Tilt());

        if (External is { } ext)
        {
            var e = ext.Clamped();
            Merge(ref steer, e.Steer);
            throttle = MathF.Max(throttle, e.Throttle);
            brake = MathF.Max(brake, e.Brake);
            handbrake |= e.Handbrake;
        }

        Current = new DriveInput(SteerShaping.Shape(steer, DeadZone, Sensitivity), throttle, brake, handbrake);
        ShowState(w, throttle, brake);
    }

    private static float Trigger(float v) => v > TriggerDeadZone ? v : 0f;

    /// <summary>The strongest steering wins, so two devices never add up to more than one.</summary>
    private static void Merge(ref float steer, float candidate)
    {
        if (!float.IsNaN(candidate) && MathF.Abs(candidate) > MathF.Abs(steer)) steer = Math.Clamp(candidate, -1f, 1f);
    }

    /// <summary>Every finger and the mouse: held pedals and buttons, and the drag that turns the wheel.</summary>
    private void Pointers(DriveWidgets w, ref float steer, ref float throttle, ref float brake)
    {
        var input = Input;
        var ui = Runtime.Ui;
        int count = 0;
        if (input.MouseHeld(0) && !(input.Mobile && input.TouchCount > 0)) _ids[count++] = MouseId;
        for (int i = 0; i < input.TouchCount && count < MaxPointers; i++) _ids[count++] = input.Touches[i].Id;

        bool wheelHeld = false;
        float buttons = 0;
        for (int i = 0; i < count; i++)
        {
            int id = _ids[i];
            Vector2 canvas = ui.ScreenToCanvas(PointerPosition(input, id));
            var hit = ui.HitTest(canvas);
            if (hit == w.Gas) throttle = 1;
            else if (hit == w.Brake) brake = 1;
            else if (_scheme == ControlScheme.Buttons && hit == w.Left) buttons -= 1;
            else if (_scheme == ControlScheme.Buttons && hit == w.Right) buttons += 1;

            if (_scheme != ControlScheme.SteeringWheel) continue;
            if (_wheelPointer == NoPointer && hit == w.Wheel && IsNew(id) && InWheel(w, canvas, out float angle))
            {
                _wheelPointer = id;
                _lastPointerAngle = angle;
            }
            if (id == _wheelPointer)
            {
                wheelHeld = true;
                DragWheel(w, canvas);
            }
        }
        Merge(ref steer, buttons);

        if (!wheelHeld)
        {
            _wheelPointer = NoPointer;
            float back = WheelReturnRate * Time.UnscaledDeltaTime;
            WheelAngle = MathF.Abs(WheelAngle) <= back ? 0f : WheelAngle - MathF.Sign(WheelAngle) * back;
        }
        Array.Copy(_ids, _previousIds, count);
        _previousCount = count;
    }

    private static Vector2 PointerPosition(InputState input, int id)
    {
        if (id == MouseId) return input.MousePosition;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.Touches[i].Id == id) return input.Touches[i].Position;
        return input.MousePosition;
    }

    private bool IsNew(int id)
    {
        for (int i = 0; i < _previousCount; i++)
            if (_previousIds[i] == id) return false;
        return true;
    }

    /// <summary>Pointer angle about the wheel's centre, clockwise from straight up; false off the wheel or at its very centre.</summary>
    private bool InWheel(DriveWidgets w, Vector2 canvas, out float angle)
    {
        var r = Runtime.Ui.Layout(w.Wheel);
        Vector2 d = canvas - r.Center;
        float radius = r.Width / 2;
        angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
        float dist = d.Length();
        return dist <= radius && dist >= radius * 0.12f;
    }

    private void DragWheel(DriveWidgets w, Vector2 canvas)
    {
        var r = Runtime.Ui.Layout(w.Wheel);
        Vector2 d = canvas - r.Center;
        // Near the centre the angle jumps about with tiny movements; hold the wheel where it is.
        if (d.Length() < r.Width * 0.06f) return;
        float angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
        float delta = angle - _lastPointerAngle;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        _lastPointerAngle = angle;
        WheelAngle = Math.Clamp(WheelAngle + delta, -WheelLock, WheelLock);
    }

    /// <summary>
    /// The desktop stands in for a tilted phone with the mouse: while the left button is held away from the
    /// controls, the pointer's distance from the screen's centre is the tilt; let go, the phone is level again.
    /// A pointer merely passing over the screen steers nothing. While the button is held on a control (a pedal,
    /// say) the tilt holds, so pressing a pedal does not swerve the bus.
    /// </summary>
    private float Tilt()
    {
        var input = Input;
        var ui = Runtime.Ui;
        if (input.Mobile) return _tilt;
        if (!input.MouseHeld(0)) _tilt = 0;
        else if (ui.HitTest(ui.ScreenToCanvas(input.MousePosition)) == null)
        {
            float width = MathF.Max(1f, input.ScreenSize.X);
            _tilt = Math.Clamp((input.MousePosition.X - width / 2) / (width * 0.3f), -1f, 1f);
        }
        return _tilt;
    }

    private void ShowScheme()
    {
        if (_widgets == null) return;
        _widgets.WheelGroup.SetActive(_widgetsShown && _scheme == ControlScheme.SteeringWheel);
        _widgets.ButtonsGroup.SetActive(_widgetsShown && _scheme == ControlScheme.Buttons);
        _widgets.TiltGroup.SetActive(_widgetsShown && _scheme == ControlScheme.Tilt);
        foreach (var o in _widgets.Common) o.SetActive(_widgetsShown);
    }

    private void ShowState(DriveWidgets w, float throttle, float brake)
    {
        w.Gas.Color = throttle > 0 ? DriveWidgetsBuilder.GasPressed : DriveWidgetsBuilder.GasColour;
        w.Brake.Color = brake > 0 ? DriveWidgetsBuilder.BrakePressed : DriveWidgetsBuilder.BrakeColour;
        float steer = Current.Steer;
        w.Left.Color = steer < 0 ? DriveWidgetsBuilder.PadPressed : DriveWidgetsBuilder.PadColour;
        w.Right.Color = steer > 0 ? DriveWidgetsBuilder.PadPressed : DriveWidgetsBuilder.PadColour;

        float a = WheelAngle * MathF.PI / 180f, rim = DriveWidgetsBuilder.WheelSize / 2 - 18;
        w.WheelMarker.Position = new Vector2(MathF.Sin(a) * rim, -MathF.Cos(a) * rim);
        w.TiltMarker.Position = new Vector2(steer * DriveWidgetsBuilder.TiltBarWidth / 2, 0);

        var vehicle = Vehicle;
        float speed = vehicle != null && Alive(vehicle) ? vehicle.Speed : 0f;
        int kmh = (int)MathF.Round(MathF.Abs(speed) * 3.6f);
        bool reverse = vehicle != null && vehicle.Reversing && kmh > 0;
        if (kmh == _shownKmh && reverse == _shownReverse) return;
        _shownKmh = kmh;
        _shownReverse = reverse;
        var table = reverse ? ReverseText : ForwardText;
        w.Speedometer.Text = kmh < table.Length ? table[kmh] : (reverse ? "R " : "") + kmh + " km/h";
    }

    private static string[] SpeedTexts(string prefix)
    {
        var t = new string[200];
        for (int i = 0; i < t.Length; i++) t[i] = prefix + i + " km/h";
        return t;
    }
}
