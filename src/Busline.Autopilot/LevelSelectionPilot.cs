using Busline.Engine;

namespace Busline.Game.Autopilot;

/// <summary>The level selection: the highest open level (saved "OL"), or the last level once every one is open.</summary>
internal sealed class LevelSelectionPilot : ScenePilot
{
    private int _target = -1;

    public LevelSelectionPilot(Runtime rt, PointerHand hand) : base(rt, hand) { }

    public override string Waiting => _target < 0
        ? "the level buttons"
        : $"the button of level {_target} ({nameof(LevelLoad.LevelSelction)}({_target}))";

    protected override void Act(float gameDelta)
    {
        int last = UiLookup.HighestArgument(Runtime, nameof(LevelLoad.LevelSelction));
        if (last < 0) return;
        _target = Math.Clamp(Runtime.Prefs.GetInt(PrefKeys.OL), 0, last);
        PressOnce(nameof(LevelLoad.LevelSelction), _target);
    }
}
