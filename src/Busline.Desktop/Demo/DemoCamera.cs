using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Demo;

/// <summary>The demo's main view: a slow orbit round the bus, a chase view behind it, or a fixed view down the street.</summary>
public sealed class DemoCamera : Behaviour
{
    public SceneObject Target { get; set; } = null!;
    public SceneObject? Minimap { get; set; }
    public int Mode { get; set; }
    public float OrbitDegrees { get; set; }

    public void NextMode() => Mode = (Mode + 1) % 3;

    protected override void OnAfterFrame()
    {
        var target = Target.Placement.Position + new Vector3(0, 1.6f, 0);
        Vector3 eye;
        switch (Mode)
        {
            case 0:
                // A slow swing in front of the bus on its door side, kept over the pavement, clear of the houses.
                OrbitDegrees += 9f * Time.DeltaTime;
                float a = (22f + 13f * MathF.Sin(OrbitDegrees * MathF.PI / 180f)) * MathF.PI / 180f;
                eye = target + new Vector3(11.5f * MathF.Sin(a), 3.4f, 11.5f * MathF.Cos(a));
                break;
            case 1:
                eye = target + new Vector3(0, 4.2f, -13f);
                target += new Vector3(0, 0, 8f);
                break;
            default:
                eye = new Vector3(-3.5f, 7f, DemoStreet.StopZ + 40f);
                break;
        }
        Placement.Position = eye;
        Placement.Rotation = DemoParts.LookRotation(eye, target);
        if (Minimap != null)
        {
            var bus = Target.Placement.Position;
            Minimap.Placement.Position = new Vector3(bus.X, 60f, bus.Z);
            Minimap.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        }
    }
}
