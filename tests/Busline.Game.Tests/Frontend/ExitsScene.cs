using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Frontend;

/// <summary>
/// A small stand-in for the gameplay scene: a mission manager with just what its set-up touches, the pause and
/// ad panels, the warning object, and the shared loading screen. It builds in four stretches.
/// </summary>
internal static class ExitsScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        var root = scene.CreateObject("GameManager");
        var gm = root.AddComponent<GameManager>();
        SceneObject Obj(string name, bool active = false)
        {
            var o = scene.CreateObject(name, root);
            o.SetActive(active);
            return o;
        }
        gm.CamerasPanel = [Obj("CamerasPanel")];
        gm.CamerasDriveButton = [Obj("CamerasDriveButton")];
        gm.cars = [Obj("Bus")];
        gm.spawnPoints = [Obj("Spawn", true)];
        gm.guidPanles = [Obj("Guide")];
        gm.cube = Obj("Cube", true);
        yield return 0.25f;
        gm.timerSound = Obj("TimerSound");
        gm.pusePanel = Obj("PausePanel");
        gm.adssuccessPanel = Obj("AdsSuccessPanel");
        gm.gameSuccessPanel = Obj("SuccessPanel");
        gm.gameOverPanel = Obj("GameOverPanel");
        yield return 0.5f;
        gm.CoinCount = Obj("Coins", true).AddComponent<Label>();
        yield return 0.75f;
        UiKit.LoadingPanel(scene);
        yield return 1f;
    }
}
