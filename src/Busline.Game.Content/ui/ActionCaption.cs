using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// Keeps a button's caption showing the key its action is bound to ("Pause [P]"), so a key rebound in the settings
/// shows on every button at once. It rewrites the caption only when the bindings changed.
/// </summary>
public sealed class ActionCaption : Behaviour
{
    private (int Bindings, int Names) _shown = (-1, -1);

    public string Label { get; set; } = "";
    /// <summary>A fixed key that does the same, shown after the bound one ("Esc").</summary>
    public string? AlsoKey { get; set; }

    protected override void ActiveChanged(bool active)
    {
        if (active) Refresh();
    }

    protected override void OnFrame()
    {
        if (_shown != (Runtime.Bindings.Version, KeyNames.Version)) Refresh();
    }

    public void Refresh()
    {
        if (Owner.GetComponent<Button>() is not { Action: { } action } button || UiKit.ButtonLabel(button) is not { } text) return;
        _shown = (Runtime.Bindings.Version, KeyNames.Version);
        string key = KeyNames.Name(Runtime.Bindings.PrimaryKey(action));
        if (AlsoKey != null) key = key.Length == 0 ? AlsoKey : $"{key}/{AlsoKey}";
        text.Text = key.Length == 0 ? Label : $"{Label} [{key}]";
    }
}
