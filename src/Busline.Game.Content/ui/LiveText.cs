using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>Rewrites labels every frame from the state they show.</summary>
public sealed class LiveText : Behaviour
{
    private readonly List<(Label Label, Func<string> Text)> _entries = new();

    public void Add(Label label, Func<string> text) => _entries.Add((label, text));

    protected override void OnFrame()
    {
        foreach (var (label, text) in _entries) label.Text = text();
    }
}
