using Busline.Engine;

namespace Busline.Game;

/// <summary>Switches on the content of the level selected in the store; the scene holds every level inactive.</summary>
public class MissionLoader : Behaviour
{
    public static MissionLoader? instance;

    public SceneObject[] levels = Array.Empty<SceneObject>();

    protected override void OnFirstFrame()
    {
        instance = this;
        levels[SceneIndex.Level(Runtime, levels.Length)].SetActive(true);
    }
}
