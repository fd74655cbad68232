using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// Says on the game-over panel what lost the level: the first hazard the bus drove into, or the countdown
/// running out. It sits on the panel, so it shows its text whenever the panel comes up.
/// </summary>
public sealed class LossCause : Behaviour
{
    public const string TimeRanOut = "Time ran out";
    public const string Unknown = "The level is lost.";

    public Label? Body { get; set; }

    /// <summary>The first cause reported in this level; null while nothing has gone wrong.</summary>
    public string? Cause { get; private set; }

    /// <summary>A hazard was driven into. The first cause holds: a countdown that already ran out stays the cause.</summary>
    public void Report(string cause)
    {
        if (Cause != null) return;
        Cause = TimerRanOut() ? TimeRanOut : cause;
    }

    protected override void OnFrame()
    {
        if (Cause == null && TimerRanOut()) Cause = TimeRanOut;
        string text = Cause ?? Unknown;
        if (Body != null && Body.Text != text) Body.Text = text;
    }

    private bool TimerRanOut()
    {
        var t = Timer.inst;
        return t != null && Alive(t) && t.Owner.Scene == Owner.Scene && t.levelfail;
    }
}
