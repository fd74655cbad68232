using System.Numerics;
using Busline.Engine;
using Busline.Traffic;

namespace Busline.Game.Scenes;

/// <summary>
/// The scene side of one car of the pool: a heavy body the bus can bump (driven along the simulation's line by
/// its velocity, so it is drawn blended between physics steps like every body), and its lamps.
/// </summary>
internal sealed class TrafficCarView
{
    public const float Mass = 20000f;
    private const float CatchUp = 1.5f;

    public TrafficCarView(SceneObject root, Body body, Visual paint, Visual[] brakes, Visual[] left, Visual[] right)
    {
        Root = root;
        Body = body;
        Paint = paint;
        Brakes = brakes;
        Left = left;
        Right = right;
    }

    public SceneObject Root { get; }
    public Body Body { get; }
    public Visual Paint { get; }
    public Visual[] Brakes { get; }
    public Visual[] Left { get; }
    public Visual[] Right { get; }
    public int ShownLook { get; set; } = -1;
    public bool Shown { get; set; }

    /// <summary>Puts the car where the simulation has it now: at once when it has just appeared, else by velocity.</summary>
    public void Follow(TrafficVehicle v, float dt, bool blink, bool lampsOn)
    {
        var target = new Vector3(v.Position.X, 0, v.Position.Y);
        float yaw = MathF.Atan2(v.Direction.X, v.Direction.Y) * 180f / MathF.PI;
        if (!Shown)
        {
            Root.SetActive(true);
            Root.Placement.Position = target;
            Root.Placement.Rotation = Euler.ToQuaternion(0, yaw, 0);
            Shown = true;
        }
        else
        {
            Vector3 at = Root.Placement.Position;
            // Back to its line no faster than a walk beyond its own speed, so a car knocked aside never shoves the bus.
            Vector3 velocity = (target - at) / dt;
            float most = v.Speed + CatchUp;
            if (velocity.Length() > most)
                velocity = Vector3.Normalize(velocity) * most;
            Body.Velocity = velocity;
            float turn = yaw - Root.Placement.EulerAngles.Y;
            turn = (turn % 360f + 540f) % 360f - 180f;
            Body.AngularVelocity = turn / dt;
        }
        bool hazard = v.Bumped > 0;
        bool brake = v.Braking;
        // Tail lamps glow steadily with the lamps on; braking is brighter still, by day or night.
        foreach (Visual b in Brakes)
        {
            b.Glow = brake ? 1f : lampsOn ? 0.55f : 0.15f;
            b.Color = lampsOn && !brake ? CarLooks.TailLamp : CarLooks.BrakeLamp;
        }
        bool leftOn = blink && (v.Indicator < 0 || hazard), rightOn = blink && (v.Indicator > 0 || hazard);
        foreach (Visual l in Left)
            l.Glow = leftOn ? 1f : 0f;
        foreach (Visual r in Right)
            r.Glow = rightOn ? 1f : 0f;
    }

    public void Hide()
    {
        if (!Shown)
            return;
        Shown = false;
        Root.SetActive(false);
    }
}
