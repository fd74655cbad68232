using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The level-0 guide card: shows the one thing to do next, read from where the mission stands, so a new player
/// is led through the stop, the boarding, the drive and the drop in order.
/// </summary>
public sealed class GuideSteps : Behaviour
{
    public static readonly string[] Steps =
    [
        "Follow the orange line to the green PICKUP bay (ring sign).",
        "Hold the bus inside the green PICKUP bay until it stops.",
        "Open the doors.",
        "Close the doors: everyone is aboard.",
        "Follow the orange line to the blue DROP bay (cross sign).",
        "Hold the bus inside the blue DROP bay until it stops.",
        "Open the doors to let the passengers off.",
    ];

    public const string PressStart = "Press Start, then follow the orange line to the PICKUP bay.";
    public const string Boarding = "Wait while the passengers board.";

    public Label title = null!;
    public Label step = null!;
    public SceneObject closeDoorButton = null!;

    private readonly string[] _titles = new string[Steps.Length];
    private string? _shown;

    /// <summary>
    /// The step the mission is at now (0 to 6), and its text. A bus the stop holds still stays on its stop's step
    /// until the stop's panel comes up (the second between the count ending and the panel), and once the drop's
    /// doors have been asked for the guide stays on its last step while the passengers get off.
    /// </summary>
    public (int Index, string Text) Current()
    {
        var gm = GameManager.gm;
        var stops = PlayerScriptVontar.instance;
        bool held = stops != null && Alive(stops) && stops.Owner.GetComponent<Body>() is { IsKinematic: true };
        if (gm.dropPanel.ActiveInHierarchy || (stops != null && stops.DropPointFlag)) return (6, Steps[6]);
        if (gm.pickupPanel.ActiveInHierarchy)
        {
            // Doors shut: the bus is about to be released for the drive to the drop.
            if (gm.close) return (4, Steps[4]);
            if (closeDoorButton.ActiveInHierarchy) return (3, Steps[3]);
            return (2, gm.openDoor ? Boarding : Steps[2]);
        }
        // The dark bay marker shows while the bus holds in its zone, through the moment after the count's last
        // step before the stop takes the bus.
        if (gm.close) return gm.CounterImg.ActiveSelf || held || AnyShown(stops?._blackdrop) ? (5, Steps[5]) : (4, Steps[4]);
        if (closeDoorButton.ActiveInHierarchy) return (3, Steps[3]);
        if (gm.CounterImg.ActiveSelf || held || AnyShown(stops?._blackpickup)) return (1, Steps[1]);
        return (0, gm._startBtn.ActiveSelf ? PressStart : Steps[0]);
    }

    private static bool AnyShown(SceneObject[]? markers)
    {
        if (markers == null) return false;
        foreach (var m in markers)
            if (m != null && m.ActiveInHierarchy) return true;
        return false;
    }

    protected override void OnCreate()
    {
        for (int i = 0; i < Steps.Length; i++) _titles[i] = $"How to play: step {i + 1} of {Steps.Length}";
    }

    protected override void OnFrame()
    {
        if (GameManager.gm == null) return;
        var (index, text) = Current();
        if (ReferenceEquals(text, _shown)) return;
        _shown = text;
        step.Text = text;
        title.Text = _titles[index];
    }

    /// <summary>Once the level is won or lost the guide has nothing left to lead to; the end panel speaks alone.</summary>
    protected override void OnAfterFrame()
    {
        var gm = GameManager.gm;
        if (gm == null) return;
        if (gm.gameSuccessPanel.ActiveInHierarchy || gm.gameOverPanel.ActiveInHierarchy) Owner.SetActive(false);
    }
}
