using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>Shows the selected bus's mirrors, and their frames on the screen, exactly while the cockpit view is on.</summary>
public sealed class MirrorSwitch : Behaviour
{
    public SceneObject cockpit = null!;
    public SceneObject[] mirrors = Array.Empty<SceneObject>();
    public SceneObject[] frames = Array.Empty<SceneObject>();

    protected override void OnAfterFrame()
    {
        if (mirrors.Length == 0) return;
        bool on = cockpit.ActiveInHierarchy;
        int bus = SceneIndex.Bus(Runtime, mirrors.Length);
        for (int i = 0; i < mirrors.Length; i++)
        {
            bool want = on && i == bus;
            if (mirrors[i].ActiveSelf != want) mirrors[i].SetActive(want);
        }
        foreach (var f in frames)
            if (f.ActiveSelf != on) f.SetActive(on);
    }
}
