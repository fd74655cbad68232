using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>Beside a hazard's own script: tells the game-over panel which hazard the bus drove into.</summary>
public sealed class HazardCause : Behaviour
{
    public string Text { get; set; } = "";
    public LossCause? Panel { get; set; }

    protected override void OnTriggerEnter(Volume other)
    {
        var gm = GameManager.gm;
        if (other.Owner.Tag != "Player" || (gm != null && Alive(gm) && gm.succes)) return;
        Panel?.Report(Text);
    }
}
