using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>Shows objects while their condition holds: toggle buttons that follow the state they switch.</summary>
public sealed class ShowWhen : Behaviour
{
    private readonly List<(SceneObject Target, Func<bool> Shown)> _entries = new();

    public void Add(SceneObject target, Func<bool> shown) => _entries.Add((target, shown));

    protected override void OnFrame()
    {
        foreach (var (target, shown) in _entries)
        {
            bool want = shown();
            if (!target.IsDestroyed && target.ActiveSelf != want) target.SetActive(want);
        }
    }
}
