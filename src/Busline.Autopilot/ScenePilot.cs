using Busline.Engine;

namespace Busline.Game.Autopilot;

/// <summary>
/// What the autopilot does in one scene, from its load to the next. Presses go through the shared pointer hand;
/// a button whose press reached its action is not pressed again in this scene unless asked for by
/// <see cref="Press"/>, so a panel that stays up after its button worked does not get the button twice.
/// </summary>
internal abstract class ScenePilot
{
    private readonly List<Button> _done = new();
    private Button? _pending;

    protected ScenePilot(Runtime rt, PointerHand hand)
    {
        Runtime = rt;
        Hand = hand;
        Scene = rt.ActiveScene!;
    }

    protected Runtime Runtime { get; }
    protected PointerHand Hand { get; }
    public Scene Scene { get; }

    /// <summary>Real seconds spent in the scene.</summary>
    public float RealSeconds { get; private set; }

    /// <summary>Game seconds spent in the scene (they stand still while the game is frozen).</summary>
    public float GameSeconds { get; private set; }

    /// <summary>Set when the pilot cannot go on; the run stops with it.</summary>
    public string? Failure { get; protected set; }

    /// <summary>What the pilot is waiting for, for the message of a run stopped in this scene.</summary>
    public virtual string Waiting => "the next scene";

    /// <summary>One frame's turn, while the hand is free; the times are those of the frame just played.</summary>
    public void Step(float realDelta, float gameDelta, bool firstFrame)
    {
        if (!firstFrame)
        {
            RealSeconds += realDelta;
            GameSeconds += gameDelta;
        }
        if (_pending != null)
        {
            if (Hand.LastButton == _pending && Hand.LastClickLanded) _done.Add(_pending);
            _pending = null;
        }
        Act(firstFrame ? 0f : gameDelta);
    }

    protected abstract void Act(float gameDelta);

    /// <summary>Lets go of whatever the pilot holds (the driving input) when the run stops.</summary>
    public virtual void Release() { }

    /// <summary>Presses the pressable button bound to the method unless a press of it already worked here.</summary>
    protected bool PressOnce(string method, int? argument = null)
    {
        var b = UiLookup.FindPressable(Runtime, method, argument);
        if (b == null || _done.Contains(b)) return false;
        Click(b);
        return true;
    }

    /// <summary>Presses the pressable button bound to the method, again and again if need be.</summary>
    protected bool Press(string method, int? argument = null)
    {
        var b = UiLookup.FindPressable(Runtime, method, argument);
        if (b == null) return false;
        Click(b);
        return true;
    }

    /// <summary>Presses the button if it would press now and no press of it has worked here yet.</summary>
    protected bool PressOnce(Button? b)
    {
        if (b == null || _done.Contains(b) || !UiLookup.IsPressable(Runtime, b)) return false;
        Click(b);
        return true;
    }

    /// <summary>Presses the button if it would press now.</summary>
    protected bool Press(Button? b)
    {
        if (b == null || !UiLookup.IsPressable(Runtime, b)) return false;
        Click(b);
        return true;
    }

    protected bool WasPressed(Button b) => _done.Contains(b);

    /// <summary>Whether buttons are pressed by their keyboard shortcuts rather than clicked.</summary>
    protected bool UsesKeys { get; init; }

    private void Click(Button b)
    {
        if (UsesKeys) Hand.PressKey(Runtime, b);
        else Hand.Click(Runtime, b);
        _pending = b;
    }
}
