using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// Keeps the driving screen's buttons from acting while a panel that ends or freezes the level is up. Keyboard
/// shortcuts reach every visible button, covered or not; without this, Pause and then Resume behind the
/// game-over panel would set a lost level running again.
/// </summary>
public sealed class ModalGuard : Behaviour
{
    public Button[] guarded = Array.Empty<Button>();
    public SceneObject[] modals = Array.Empty<SceneObject>();

    protected override void OnAfterFrame()
    {
        bool blocked = false;
        for (int i = 0; i < modals.Length; i++)
            if (modals[i].ActiveInHierarchy) { blocked = true; break; }
        for (int i = 0; i < guarded.Length; i++) guarded[i].Interactable = !blocked;
    }
}
