using System.Numerics;
using Busline.Engine;

namespace Busline.Vehicle;

/// <summary>
/// Lays out the driving controls on the canvas: steering (wheel, buttons or tilt gauge) bottom left, pedals bottom
/// right, speedometer bottom centre. Held controls are panels, not buttons, because a button acts on release.
/// </summary>
internal static class DriveWidgetsBuilder
{
    public const float WheelSize = 230f;
    public const float TiltBarWidth = 360f;

    public static readonly Rgba PadColour = new(20, 24, 32, 170);
    public static readonly Rgba PadPressed = new(70, 140, 230, 220);
    public static readonly Rgba GasColour = new(40, 150, 70, 200);
    public static readonly Rgba GasPressed = new(80, 210, 110, 235);
    public static readonly Rgba BrakeColour = new(170, 50, 45, 200);
    public static readonly Rgba BrakePressed = new(230, 90, 80, 235);
    private static readonly Rgba Rim = new(230, 230, 235, 200);
    private static readonly Rgba Hint = new(255, 255, 255, 190);

    public static DriveWidgets Build(SceneObject root)
    {
        var wheelGroup = root.CreateChild("SteeringWheel");
        var wheel = Pad(wheelGroup, "Wheel", 0, 1, 40, -40, WheelSize, WheelSize, PadColour);
        wheel.CornerRadius = WheelSize / 2;
        wheel.Outline = Rim;
        var hub = Decor(wheel.Owner, "Hub", 0.5f, 0.5f, 0, 0, 70, 70, new Rgba(230, 230, 235, 90));
        hub.CornerRadius = 35;
        var marker = Decor(wheel.Owner, "RimMarker", 0.5f, 0.5f, 0, -(WheelSize / 2 - 18), 26, 26, new Rgba(255, 200, 40));
        marker.CornerRadius = 13;
        Text(wheelGroup, "WheelHint", 0, 1, 40, -40 - WheelSize - 6, WheelSize, 26, "Drag to steer  [A] [D]", 18);

        var buttons = root.CreateChild("SteerButtons");
        var left = Pad(buttons, "Left", 0, 1, 40, -40, 140, 140, PadColour);
        left.CornerRadius = 18;
        Caption(left, "<\n[A]", 34);
        var right = Pad(buttons, "Right", 0, 1, 200, -40, 140, 140, PadColour);
        right.CornerRadius = 18;
        Caption(right, ">\n[D]", 34);

        var tilt = root.CreateChild("TiltGauge");
        var bar = Decor(tilt, "TiltBar", 0.5f, 1, 0, -112, TiltBarWidth, 14, PadColour);
        bar.CornerRadius = 7;
        var tiltMarker = Decor(bar.Owner, "TiltMarker", 0.5f, 0.5f, 0, 0, 22, 30, new Rgba(255, 200, 40));
        tiltMarker.CornerRadius = 6;
        Text(tilt, "TiltHint", 0.5f, 1, 0, -132, 520, 24, "Tilt: move the mouse left or right  [A] [D]", 18);

        var brake = Pad(root, "BrakePedal", 1, 1, -180, -40, 130, 130, BrakeColour);
        brake.CornerRadius = 14;
        Caption(brake, "BRAKE\n[S]", 24);
        var gas = Pad(root, "GasPedal", 1, 1, -36, -40, 120, 190, GasColour);
        gas.CornerRadius = 14;
        Caption(gas, "GAS\n[W]", 26);
        var handbrake = Text(root, "HandbrakeHint", 1, 1, -36, -238, 280, 24, "Handbrake [Space]", 18);

        var speedo = Decor(root, "Speedometer", 0.5f, 1, 0, -30, 180, 64, new Rgba(12, 14, 20, 200));
        speedo.CornerRadius = 12;
        var label = Caption(speedo, "0 km/h", 32);
        label.Bold = true;

        return new DriveWidgets
        {
            WheelGroup = wheelGroup, ButtonsGroup = buttons, TiltGroup = tilt,
            Wheel = wheel, WheelMarker = marker, Left = left, Right = right, TiltMarker = tiltMarker,
            Gas = gas, Brake = brake, Speedometer = label,
            Common = [brake.Owner, gas.Owner, handbrake.Owner, speedo.Owner],
        };
    }

    private static Panel Pad(SceneObject parent, string name, float ax, float ay, float x, float y, float w, float h, Rgba colour)
    {
        var o = parent.CreateChild(name);
        var p = o.AddComponent<Panel>();
        p.AnchorMin = p.AnchorMax = p.Pivot = new Vector2(ax, ay);
        p.Position = new Vector2(x, y);
        p.Size = new Vector2(w, h);
        p.Color = colour;
        return p;
    }

    /// <summary>A panel that shows but lets the pointer through to what it decorates.</summary>
    private static Panel Decor(SceneObject parent, string name, float ax, float ay, float x, float y, float w, float h, Rgba colour)
    {
        var p = Pad(parent, name, ax, ay, x, y, w, h, colour);
        p.BlocksPointer = false;
        return p;
    }

    private static Label Caption(Panel on, string text, float size)
    {
        var o = on.Owner.CreateChild(on.Owner.Name + "Caption");
        var l = o.AddComponent<Label>();
        l.Stretch();
        l.Text = text;
        l.FontSize = size;
        l.Bold = true;
        return l;
    }

    private static Label Text(SceneObject parent, string name, float ax, float ay, float x, float y, float w, float h, string text, float size)
    {
        var o = parent.CreateChild(name);
        var l = o.AddComponent<Label>();
        l.AnchorMin = l.AnchorMax = l.Pivot = new Vector2(ax, ay);
        l.Position = new Vector2(x, y);
        l.Size = new Vector2(w, h);
        l.Text = text;
        l.FontSize = size;
        l.Color = Hint;
        return l;
    }
}
