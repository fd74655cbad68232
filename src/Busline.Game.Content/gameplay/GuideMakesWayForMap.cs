using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The guide card sits where the city map opens and would hide the map's top streets: it steps aside while the
/// map is open and comes back when it closes, unless the level has ended (the end panel speaks alone then).
/// </summary>
public sealed class GuideMakesWayForMap : Behaviour
{
    public SceneObject guide = null!;
    public FullMap map = null!;

    private bool _stepsAside;

    protected override void OnAfterFrame()
    {
        if (map.IsOpen)
        {
            if (!guide.ActiveSelf) return;
            guide.SetActive(false);
            _stepsAside = true;
            return;
        }
        if (!_stepsAside) return;
        _stepsAside = false;
        var gm = GameManager.gm;
        if (gm != null && (gm.gameSuccessPanel.ActiveInHierarchy || gm.gameOverPanel.ActiveInHierarchy)) return;
        guide.SetActive(true);
    }
}
