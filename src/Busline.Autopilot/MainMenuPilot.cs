/*
 * Asks ScenePilot's PressOnce for the button bound to Load.Btn whenever Act runs.
 */
using Busline.Engine;

namespace Busline.Game.Autopilot;

/// <summary>The main menu: play.</summary>
internal sealed class MainMenuPilot : ScenePilot
{
    public MainMenuPilot(Runtime rt, PointerHand hand) : base(rt, hand) { }

    public override string Waiting => $"the play button ({nameof(Load.Btn)})";

    /// <summary>
    /// With nameof, renaming the method also changes the name searched for.
    /// </summary>
    protected override void Act(float gameDelta) => PressOnce(nameof(Load.Btn));
}
