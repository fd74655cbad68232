using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.Autopilot;

/// <summary>
/// The buttons of interest on screen this frame, found in one pass over the shown widgets: for each method
/// name, the first shown button bound to it. A level's frame asks for several buttons; one pass keeps that cheap.
/// </summary>
internal sealed class ButtonBoard
{
    private readonly string[] _methods;
    private readonly Button?[] _found;

    public ButtonBoard(params string[] methods)
    {
        _methods = methods;
        _found = new Button?[methods.Length];
    }

    /// <summary>The button found for the method at this index of the board's list in the last scan.</summary>
    public Button? this[int index] => _found[index];

    private void Note(Button b, string method)
    {
        for (int m = 0; m < _methods.Length; m++)
            if (_found[m] == null && string.Equals(_methods[m], method)) _found[m] = b;
    }

    public void Scan(Runtime rt)
    {
        Array.Clear(_found);
        var list = rt.Ui.VisibleWidgets();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Button b) continue;
            if (b.Target is PressChain chain)
            {
                var steps = chain.Steps;
                for (int k = 0; k < steps.Count; k++) Note(b, steps[k]);
            }
            else if (b.Method is { } method) Note(b, method);
        }
    }
}
