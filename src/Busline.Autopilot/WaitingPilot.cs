using Busline.Engine;

namespace Busline.Game.Autopilot;

/// <summary>A scene that moves on by itself (the splash), or one the autopilot has nothing to do in.</summary>
internal sealed class WaitingPilot : ScenePilot
{
    public WaitingPilot(Runtime rt, PointerHand hand) : base(rt, hand) { }

    protected override void Act(float gameDelta) { }
}
