using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>The back key (Escape) works as the pause button's second shortcut: it pauses, or resumes when paused.</summary>
public sealed class BackKeyPause : Behaviour
{
    public Button pause = null!;
    public Button resume = null!;

    protected override void OnFrame()
    {
        if (!Input.BackWentDown) return;
        if (resume.CanPress) Runtime.Ui.Click(resume);
        else if (pause.CanPress) Runtime.Ui.Click(pause);
    }
}
