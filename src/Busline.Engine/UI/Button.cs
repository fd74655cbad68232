using System.Reflection;

namespace Busline.Engine;

/// <summary>
/// A pressable rectangle bound to a behaviour method (with the int or text argument the binding gives). It acts
/// on a release inside it after a press on it, or on its keyboard shortcut, while active and interactable.
/// </summary>
public sealed class Button : Widget
{
    private Action? _action;

    public Rgba Color { get; set; } = new(44, 130, 220);
    public Rgba PressedColor { get; set; } = new(30, 90, 160);
    public float CornerRadius { get; set; } = 10;
    public string? Image { get; set; }
    public bool Interactable { get; set; } = true;
    public Key Shortcut { get; set; } = Key.None;
    /// <summary>A second key that does the same (X beside Esc on a panel's Close).</summary>
    public Key AlsoShortcut { get; set; } = Key.None;
    /// <summary>A rebindable action that presses the button, as its shortcut does, with whatever it is bound to.</summary>
    public InputAction? Action { get; set; }
    public bool IsPressed { get; internal set; }
    public int ClickCount { get; private set; }

    public Behaviour? Target { get; private set; }
    public string? Method { get; private set; }
    public object? Argument { get; private set; }

    /// <summary>Binds the button to a parameterless method; a wrong name fails here, not at the press.</summary>
    public Button Bind(Behaviour target, string method) => BindCore(target, method, null);
    public Button Bind(Behaviour target, string method, int argument) => BindCore(target, method, argument);
    public Button Bind(Behaviour target, string method, string argument) => BindCore(target, method, argument);

    /// <summary>Binds the button to an engine-side action (a close button of a panel, say).</summary>
    public Button OnClick(Action action)
    {
        Target = null;
        Method = null;
        Argument = null;
        _action = action;
        return this;
    }

    private Button BindCore(Behaviour target, string method, object? argument)
    {
        var types = argument == null ? Type.EmptyTypes : new[] { argument.GetType() };
        var m = target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, null, types, null)
            ?? throw new MissingMethodException($"{target.GetType().Name} has no public method {method}({string.Join(", ", types.Select(t => t.Name))}) for a button.");
        Target = target;
        Method = method;
        Argument = argument;
        var args = argument == null ? null : new[] { argument };
        // An action that is a routine runs as a sequence of its behaviour, as it would when called by name.
        if (m.ReturnType == typeof(System.Collections.IEnumerator))
            _action = () => { if (m.Invoke(target, args) is System.Collections.IEnumerator r) target.StartSequence(r); };
        else _action = () => m.Invoke(target, args);
        return this;
    }

    /// <summary>True when a press would reach the action now: the button is active and interactable, and the
    /// behaviour it is bound to still exists.</summary>
    public bool CanPress => IsActive && Interactable && _action != null && (Target == null || !Target.IsDestroyed);

    /// <summary>Runs the bound action, as a click does.</summary>
    internal void Click()
    {
        if (!CanPress) return;
        ClickCount++;
        try
        {
            _action!();
        }
        catch (Exception ex)
        {
            if (Target != null) Runtime.ReportScriptError(Target, ex is TargetInvocationException { InnerException: { } inner } ? inner : ex);
            else Runtime.ReportError($"button {Owner.Name}", ex);
        }
    }
}
