using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>Starts the scene's looping sounds (its music) on the first frame.</summary>
public sealed class PlayOnStart : Behaviour
{
    public List<AudioSource> Sources { get; } = new();

    protected override void OnFirstFrame()
    {
        foreach (var s in Sources) s.Play();
    }
}
