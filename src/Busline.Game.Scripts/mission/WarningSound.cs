using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// Sits on the countdown's warning object. The countdown keeps that object active behind the frozen pause and
/// game-over panels; this keeps its sound silent while the game is frozen and audible again once it runs.
/// </summary>
public class WarningSound : Behaviour
{
    private AudioSource? _source;
    private float _volume = -1f;

    // Activation starts a play-on-activate sound at once, before any frame step of this script could run.
    protected override void ActiveChanged(bool active)
    {
        if (active) Apply();
    }

    protected override void OnAfterFrame() => Apply();

    private void Apply()
    {
        _source ??= Owner.GetComponent<AudioSource>();
        if (_source == null) return;
        if (_volume < 0f) _volume = _source.Volume;
        _source.Volume = Runtime.Clock.TimeScale == 0f ? 0f : _volume;
    }
}
