using System.Collections;

namespace Busline.Engine.Tests.UI;

/// <summary>The behaviour buttons are bound to in the widget tests: it notes every action and every pointer event.</summary>
internal sealed class Clicks : Behaviour
{
    public readonly List<string> Hits = new();
    public readonly List<UiEvent> Events = new();
    public int Level = -1;

    public void Hit(string name) => Hits.Add(name);
    public void LevelSelction(int id) => Level = id;
    public void Plain() => Hits.Add("plain");
    public void Boom() => throw new InvalidOperationException("boom");

    public IEnumerator Later()
    {
        yield return Wait.ForSeconds(0.1f);
        Hits.Add("later");
    }

    protected internal override void OnUiEvent(UiEvent e) => Events.Add(e);
}
