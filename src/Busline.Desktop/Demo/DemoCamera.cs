using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Demo;

/// <summary>
/// The demo's main view: a swing in front of the bus, a chase view, a view down the street and a close look at
/// the stop. It moves on to the next view every <see cref="AutoSeconds"/> until the player picks one.
/// </summary>
public sealed class DemoCamera : Behaviour
{
    public const int Modes = 4;
    public const float AutoSeconds = 10f;

    public SceneObject Target { get; set; } = null!;
    public SceneObject? Minimap { get; set; }
    public int Mode { get; set; }
    public bool Auto { get; set; } = true;

    private float _time;
    private float _inMode;

    public void NextMode()
    {
        Auto = false;
        Advance();
    }

    private void Advance()
    {
        Mode = (Mode + 1) % Modes;
        _inMode = 0;
    }

    protected override void OnAfterFrame()
    {
        float dt = Time.DeltaTime;
        _time += dt;
        _inMode += dt;
        if (Auto && _inMode >= AutoSeconds) Advance();

        var bus = Target.Placement.Position;
        var target = bus + new Vector3(0, 1.6f, 0);
        Vector3 eye;
        switch (Mode)
        {
            case 0:
                // Kept over the road, clear of the trees and houses on either side.
                float a = (-4f + 16f * MathF.Sin(_time * 0.15f)) * MathF.PI / 180f;
                eye = target + new Vector3(13f * MathF.Sin(a), 3.8f, 13f * MathF.Cos(a));
                break;
            case 1:
                eye = target + new Vector3(-0.8f, 3.6f, -12.5f);
                target += new Vector3(0, 0, 8f);
                break;
            case 2:
                eye = new Vector3(-2.5f, 9f, DemoStreet.StopZ + 45f);
                target = new Vector3(2f, 0, DemoStreet.StopZ - 10f);
                break;
            default:
                eye = new Vector3(DemoStreet.RoadHalfWidth - 0.8f, 1.9f, DemoStreet.StopZ - 4.5f);
                target = new Vector3(DemoStreet.RoadHalfWidth + 2.9f, 1.0f, DemoStreet.StopZ + 0.5f);
                break;
        }
        Placement.Position = eye;
        Placement.Rotation = DemoParts.LookRotation(eye, target);
        if (Minimap != null)
        {
            Minimap.Placement.Position = new Vector3(bus.X, 60f, bus.Z);
            Minimap.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        }
    }
}
