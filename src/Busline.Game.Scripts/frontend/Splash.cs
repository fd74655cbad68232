using Busline.Engine;

namespace Busline.Game;

/// <summary>The first scene's script: the main menu follows one second after the splash's first frame.</summary>
public class Splash : Behaviour
{
    // A fresh call every frame: the first one falls due 1 s after the first frame and ends the scene.
    protected override void OnFrame() => Schedule(nameof(SplahImage), 1f);

    public void SplahImage() => Scenes.Load(SceneIds.MainMenuName);
}
