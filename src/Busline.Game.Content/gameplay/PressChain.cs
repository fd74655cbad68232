using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// One button press that runs several actions in order (a door action and its sound, say). A button binds to a
/// single method, so the scene binds it to <see cref="Press"/>; a failing step is reported like any button action.
/// </summary>
public sealed class PressChain : Behaviour
{
    private readonly List<Action> _steps = new();
    private readonly List<string> _names = new();

    /// <summary>The names of the steps, in order, for whoever inspects the scene.</summary>
    public IReadOnlyList<string> Steps => _names;

    public PressChain Then(string name, Action step)
    {
        _names.Add(name);
        _steps.Add(step);
        return this;
    }

    public void Press()
    {
        for (int i = 0; i < _steps.Count; i++) _steps[i]();
    }

    /// <summary>Adds a chain to the button's object and binds the button to it.</summary>
    public static PressChain On(Button button)
    {
        var chain = button.Owner.AddComponent<PressChain>();
        button.Bind(chain, nameof(Press));
        return chain;
    }
}
