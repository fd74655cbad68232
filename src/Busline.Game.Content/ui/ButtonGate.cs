using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// Keeps buttons from acting while they should not: a locked level, or any button behind an open dialog (its
/// keyboard shortcut would otherwise still reach it through the dialog).
/// </summary>
public sealed class ButtonGate : Behaviour
{
    private readonly List<(Button Button, Func<bool> Allowed)> _entries = new();
    private readonly List<SceneObject> _dialogs = new();

    /// <summary>Buttons added with <see cref="Guard"/> stop while one of these is shown.</summary>
    public void AddDialog(SceneObject dialog) => _dialogs.Add(dialog);

    public void Guard(Button button, Func<bool>? allowed = null)
    {
        var extra = allowed ?? (() => true);
        _entries.Add((button, () => !AnyDialogOpen() && extra()));
        Apply(_entries[^1]);
    }

    public bool AnyDialogOpen()
    {
        foreach (var d in _dialogs)
            if (d.ActiveInHierarchy) return true;
        return false;
    }

    protected override void OnFrame()
    {
        foreach (var e in _entries) Apply(e);
    }

    // Also after the frame's actions, so a dialog opened by a button guards the next frame's shortcuts.
    protected override void OnAfterFrame()
    {
        foreach (var e in _entries) Apply(e);
    }

    private static void Apply((Button Button, Func<bool> Allowed) e)
    {
        if (!e.Button.IsDestroyed) e.Button.Interactable = e.Allowed();
    }
}
