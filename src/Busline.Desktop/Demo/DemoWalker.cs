/*
 * Moves its owner along Z between two limits at a steady speed, turning it round at each end and
 * driving the walk animation by the distance covered.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Demo;

/// <summary>Walks a figure up and down a stretch of pavement, turning at the ends, with its walk cycle running.</summary>
public sealed class DemoWalker : Behaviour
{
    public float Speed { get; set; } = 1.4f;
    public float FromZ { get; set; } = -20f;
    public float ToZ { get; set; } = 30f;

    private AnimationParameters _anim = null!;
    private int _direction = 1;

    protected override void OnCreate()
    {
        _anim = Owner.GetComponent<AnimationParameters>() ?? Owner.AddComponent<AnimationParameters>();
        _anim.SetBool(_anim.WalkParameter, true);
    }

    protected override void OnFrame()
    {
        float step = Speed * Time.DeltaTime;
        var p = Placement.Position;
        p.Z += _direction * step;
        // Clamping before turning keeps a long frame from carrying the figure past the end: 30.4
        // becomes 30.
        if (p.Z > ToZ) { p.Z = ToZ; _direction = -1; }
        if (p.Z < FromZ) { p.Z = FromZ; _direction = 1; }
        Placement.Position = p;
        Placement.Rotation = Quaternion.CreateFromYawPitchRoll(_direction > 0 ? 0 : MathF.PI, 0, 0);
        // Fed with distance, not time, so the stride keeps pace with Speed.
        _anim.AdvanceWalk(step);
    }
}
