using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>Plays the scene's tap sound for buttons whose own action does not, by pointer or by shortcut.</summary>
public sealed class ButtonTaps : Behaviour
{
    private readonly List<(Button Button, int Seen)> _buttons = new();

    public Action? Tap { get; set; }

    public void Add(Button b) => _buttons.Add((b, b.ClickCount));

    protected override void OnAfterFrame()
    {
        bool tapped = false;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var (b, seen) = _buttons[i];
            if (b.ClickCount == seen) continue;
            _buttons[i] = (b, b.ClickCount);
            tapped = true;
        }
        if (tapped) Tap?.Invoke();
    }
}
