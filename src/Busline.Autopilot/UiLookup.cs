using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.Autopilot;

/// <summary>
/// Finds the buttons on screen by what they are bound to, as someone reading the screen would find them by their
/// caption: a button bound to the method, or one whose press runs a chain of steps that includes it.
/// </summary>
internal static class UiLookup
{
    /// <summary>The first shown button bound to the method (with the argument, when one is given), or null.</summary>
    public static Button? Find(Runtime rt, string method, int? argument = null)
    {
        var list = rt.Ui.VisibleWidgets();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Button b || !Runs(b, method)) continue;
            if (argument is { } a && !(b.Argument is int arg && arg == a)) continue;
            return b;
        }
        return null;
    }

    /// <summary>The shown button that would press now: bound to the method, acting, and on top at its middle.</summary>
    public static Button? FindPressable(Runtime rt, string method, int? argument = null)
    {
        var b = Find(rt, method, argument);
        return b != null && IsPressable(rt, b) ? b : null;
    }

    /// <summary>Whether a press on the button's middle would reach it: it acts, and nothing lies over that spot.</summary>
    public static bool IsPressable(Runtime rt, Button b)
    {
        if (!b.CanPress) return false;
        var hit = rt.Ui.HitTest(rt.Ui.Layout(b).Center);
        return PressTarget(hit) == b;
    }

    /// <summary>The highest int argument among the shown buttons bound to the method; -1 when there is none.</summary>
    public static int HighestArgument(Runtime rt, string method)
    {
        int best = -1;
        var list = rt.Ui.VisibleWidgets();
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Button b && b.Argument is int a && a > best && Runs(b, method)) best = a;
        return best;
    }

    public static bool Runs(Button b, string method)
    {
        if (b.Method == method) return true;
        if (b.Target is not PressChain chain) return false;
        var steps = chain.Steps;
        for (int i = 0; i < steps.Count; i++)
            if (steps[i] == method) return true;
        return false;
    }

    /// <summary>The button a press on the widget works: the widget or the nearest button around it (its caption, say).</summary>
    private static Button? PressTarget(Widget? hit)
    {
        for (var o = hit?.Owner; o != null; o = o.Parent)
        {
            var w = o.GetComponent<Widget>();
            if (w is Button b) return b;
            if (w is Slider) return null;
        }
        return null;
    }
}
