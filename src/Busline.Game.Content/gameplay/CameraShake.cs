using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// A short shake of the driving views after a knock: an offset the renderer adds to each view, dying away in a
/// third of a second. It moves no camera, so the camera scripts and what they read stay as they are.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public const float Seconds = 0.35f;

    public CameraLens[] Lenses { get; set; } = [];

    private float _left;
    private float _strength;
    private float _phase;

    /// <summary>Starts a shake of up to <paramref name="metres"/>; a stronger knock during a weaker shake takes over.</summary>
    public void Shake(float metres)
    {
        if (_left > 0 && metres < _strength * _left / Seconds) return;
        _strength = metres;
        _left = Seconds;
    }

    public bool Shaking => _left > 0;

    protected override void OnFrame()
    {
        if (_left <= 0) return;
        float dt = Time.DeltaTime;
        _left -= dt;
        _phase += dt;
        Vector3 offset = Vector3.Zero;
        if (_left > 0)
        {
            // Two incommensurate wobbles: it shakes without repeating a pattern, the same in every run.
            float a = _strength * _left / Seconds;
            offset = new Vector3(MathF.Sin(_phase * 71f) * a, MathF.Sin(_phase * 53f + 1.3f) * a * 0.6f, MathF.Sin(_phase * 37f + 2.1f) * a * 0.4f);
        }
        foreach (var lens in Lenses)
            if (Alive(lens)) lens.Shake = offset;
    }
}
