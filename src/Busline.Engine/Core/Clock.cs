namespace Busline.Engine;

/// <summary>
/// Frame and physics time. The global time scale scales the frame time, the physics time owed, scheduled
/// calls and waits in seconds; at 0 none of them advance while per-frame steps go on.
/// </summary>
public sealed class Clock
{
    public const float PhysicsStep = 0.02f;
    private float _timeScale = 1f;
    private double _physicsOwed;
    private double _frameTime;
    private float _frameDelta;

    /// <summary>The longest real frame the game takes in one step; a longer stall runs in slow motion instead of exploding.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Scaled time in seconds; during a physics step, the time of that step.</summary>
    public double Time { get; private set; }
    /// <summary>Scaled frame time; during a physics step, the step time scaled.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public bool InPhysicsStep { get; private set; }
    /// <summary>Scaled time of the last physics step.</summary>
    public double PhysicsTime { get; private set; }

    /// <summary>
    /// The part of a physics step owed after this frame's steps, 0 to 1: how far the drawn placement of a moving
    /// body has gone from its placement before the last step towards its placement after it.
    /// </summary>
    public float PhysicsBlend => (float)Math.Clamp(_physicsOwed / PhysicsStep, 0.0, 1.0);

    /// <summary>A real frame time made safe: not negative, not NaN, not longer than <see cref="MaxFrameTime"/>.</summary>
    internal float Cap(float realDelta) =>
        !float.IsFinite(realDelta) || realDelta < 0 ? 0 : Math.Min(realDelta, MaxFrameTime);

    internal void BeginFrame(float realDelta)
    {
        UnscaledDeltaTime = Cap(realDelta);
        UnscaledTime += UnscaledDeltaTime;
        _frameDelta = UnscaledDeltaTime * _timeScale;
        _frameTime += _frameDelta;
        _physicsOwed += _frameDelta;
        Time = _frameTime;
        DeltaTime = _frameDelta;
    }

    /// <summary>Takes one physics step of the time owed, if a whole one is owed.</summary>
    internal bool BeginPhysicsStep()
    {
        if (_physicsOwed < PhysicsStep - 1e-7) return false;
        _physicsOwed -= PhysicsStep;
        PhysicsTime += PhysicsStep;
        InPhysicsStep = true;
        Time = PhysicsTime;
        DeltaTime = PhysicsStep;
        return true;
    }

    internal void EndPhysicsStep()
    {
        InPhysicsStep = false;
        Time = _frameTime;
        DeltaTime = _frameDelta;
    }
}
