using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// Looking around from a driving view while the right mouse button is held (or with the gamepad's right stick):
/// the chase views swing round the bus, the cockpit turns the driver's head; let go and the view springs back.
/// It works on top of the camera's own script: the pose that script set is put back before the next frame's
/// scripts run, so the script never sees the look-around and eases on as it would have.
/// </summary>
public sealed class FreeLook : Behaviour
{
    public const float DegreesPerPixel = 0.3f;
    public const float StickDegreesPerSecond = 120f;
    /// <summary>Back most of the way in about half a second.</summary>
    public const float SpringRate = 6f;
    public const float MaxYaw = 170f;

    /// <summary>True: swing round the bus (chase views); false: turn in place (the cockpit).</summary>
    public bool orbit;
    public SceneObject[] cars = Array.Empty<SceneObject>();
    public float minPitch = -30f;
    public float maxPitch = 30f;

    private bool _applied;
    private Vector3 _basePosition;
    private Quaternion _baseRotation;

    public float Yaw { get; private set; }
    public float Pitch { get; private set; }

    protected override void OnFrame()
    {
        if (_applied)
        {
            Placement.Position = _basePosition;
            Placement.Rotation = _baseRotation;
            _applied = false;
        }
        float dt = Time.UnscaledDeltaTime;
        bool held = Input.MouseHeld(1);
        var stick = new Vector2(Input.GamepadAxisValue(GamepadAxis.RightX), Input.GamepadAxisValue(GamepadAxis.RightY));
        // The pointer's travel before the press is not a look: only movement while the button is down turns the view.
        if (held && !Input.MouseWentDown(1))
        {
            Yaw += Input.MouseDelta.X * DegreesPerPixel;
            Pitch += Input.MouseDelta.Y * DegreesPerPixel;
        }
        if (stick.LengthSquared() > 0.01f)
        {
            Yaw += stick.X * StickDegreesPerSecond * dt;
            Pitch += stick.Y * StickDegreesPerSecond * dt;
        }
        else if (!held)
        {
            float keep = MathF.Exp(-SpringRate * dt);
            Yaw = MathF.Abs(Yaw * keep) < 0.05f ? 0 : Yaw * keep;
            Pitch = MathF.Abs(Pitch * keep) < 0.05f ? 0 : Pitch * keep;
        }
        Yaw = Math.Clamp(Yaw, -MaxYaw, MaxYaw);
        Pitch = Math.Clamp(Pitch, minPitch, maxPitch);
    }

    protected override void OnAfterFrame()
    {
        if (Yaw == 0 && Pitch == 0) return;
        _basePosition = Placement.Position;
        _baseRotation = Placement.Rotation;
        _applied = true;
        var yaw = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), Yaw * MathF.PI / 180f);
        var right = Vector3.Transform(Vector3.UnitX, Quaternion.Concatenate(_baseRotation, yaw));
        var turn = Quaternion.Concatenate(yaw, Quaternion.CreateFromAxisAngle(Vector3.Normalize(right), Pitch * MathF.PI / 180f));
        Placement.Rotation = Quaternion.Normalize(Quaternion.Concatenate(_baseRotation, turn));
        if (orbit && cars.Length > 0)
        {
            var bus = cars[SceneIndex.Bus(Runtime, cars.Length)];
            var pivot = bus.Placement.Position + new Vector3(0, 2f, 0);
            Placement.Position = pivot + Vector3.Transform(_basePosition - pivot, turn);
        }
    }
}
