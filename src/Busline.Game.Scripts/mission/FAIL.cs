using Busline.Engine;

namespace Busline.Game;

/// <summary>A hazard: the player's bus driving into its trigger volume loses the level.</summary>
public class FAIL : Behaviour
{
    public SceneObject? levelfail;

    protected override void OnTriggerEnter(Volume other)
    {
        if (other.Owner.Tag != "Player") return;
        // Once the success sequence has begun the level is won: driving on cannot lose it again.
        if (GameManager.gm.succes) return;
        GameManager.gm.GameOver();
        Print("hurdles");
    }
}
