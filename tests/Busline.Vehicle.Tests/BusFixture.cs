using System.Numerics;
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Testing;
using Busline.Vehicle;

namespace Busline.Vehicle.Tests;

/// <summary>One gameplay bus at the origin facing +z with its driving controls shown, on an empty plane (or before a wall).</summary>
public sealed class BusFixture : IDisposable
{
    public const float Step = 0.02f;

    public BusFixture(int index, float? wallAhead = null, float frameTime = Step)
    {
        Host = TestHost.Scene("Drive", scene =>
        {
            Rig = BusCatalog.BuildGameplayBus(scene, null, index);
            Controls = DriveControls.Build(scene);
            Rig.Controller.Controls = Controls;
            if (wallAhead is float z)
            {
                var wall = scene.CreateObject("Wall");
                wall.IsStatic = true;
                wall.Placement.LocalPosition = new Vector3(0, 0, z + 0.25f);
                var v = wall.AddComponent<Volume>();
                v.Size = new Vector3(40, 4, 0.5f);
            }
        }).FrameTime(frameTime).Start();
    }

    public Runtime Runtime => Host.Runtime;
    public HeadlessHost Host { get; }
    public BusRig Rig { get; private set; } = null!;
    public DriveControls Controls { get; private set; } = null!;
    public VehicleController Bus => Rig.Controller;
    public VehicleTuning Tuning => Bus.Tuning;
    public Vector3 Position => Rig.Root.Placement.Position;
    public float Heading => Rig.Root.Placement.EulerAngles.Y;
    public float FrontZ => Rig.Root.Placement.TransformPoint(new Vector3(0, 0, Tuning.Length / 2)).Z;

    public Vector3 RearAxle => Rig.Root.Placement.TransformPoint(new Vector3(0, 0, Tuning.RearAxleZ));

    /// <summary>Feeds the input through the external-driver path for some seconds of game.</summary>
    public void Drive(DriveInput input, float seconds)
    {
        Controls.External = input;
        Host.Seconds(seconds);
    }

    /// <summary>Full throttle until the bus reaches the speed; false if it never does.</summary>
    public bool ReachSpeed(float speed, float maxSeconds = 60)
    {
        Controls.External = new DriveInput(0, 1, 0, false);
        return Host.Until(() => Bus.Speed >= speed, maxSeconds);
    }

    public void Dispose() => Runtime.Dispose();
}
