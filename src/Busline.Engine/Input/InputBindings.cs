namespace Busline.Engine;

/// <summary>
/// The keys and gamepad buttons of every rebindable action. An action is pressed when any of its keys or buttons
/// went down. A key or button belongs to one action at most, and keys the program keeps for itself (the back key,
/// fullscreen, the panels' own shortcuts) cannot be taken: a refused binding says why, and nothing changes.
/// <see cref="Version"/> grows on every change, so captions that show a binding know when to redraw.
/// </summary>
public sealed class InputBindings
{
    private readonly List<InputAction> _actions = new();
    private readonly Dictionary<string, Key[]> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GamepadButton[]> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<Key, string> _reservedKeys = new();
    private readonly Dictionary<GamepadButton, string> _reservedButtons = new();

    public IReadOnlyList<InputAction> Actions => _actions;
    public int Version { get; private set; }

    /// <summary>Adds actions with their default keys and buttons; an action already known keeps its binding.</summary>
    public void Register(IEnumerable<InputAction> actions)
    {
        foreach (var a in actions)
        {
            if (_keys.ContainsKey(a.Id)) continue;
            _actions.Add(a);
            _keys[a.Id] = a.Keys.ToArray();
            _buttons[a.Id] = a.Buttons.ToArray();
        }
        Version++;
    }

    /// <summary>A key no action may take, with what it does instead ("Esc goes back").</summary>
    public void Reserve(Key key, string use) => _reservedKeys[key] = use;
    public void Reserve(GamepadButton button, string use) => _reservedButtons[button] = use;

    public InputAction? Find(string id) => _actions.Find(a => a.Id == id);

    public IReadOnlyList<Key> KeysOf(InputAction action) => _keys.TryGetValue(action.Id, out var k) ? k : action.Keys;
    public IReadOnlyList<GamepadButton> ButtonsOf(InputAction action) => _buttons.TryGetValue(action.Id, out var b) ? b : action.Buttons;

    /// <summary>The first key of the action, for a hint on a button; <see cref="Key.None"/> when it has none.</summary>
    public Key PrimaryKey(InputAction action) => KeysOf(action) is [var first, ..] ? first : Key.None;

    // Asked for every action every frame: indexed, as a loop over the interface would make an enumerator each time.
    public bool WentDown(InputState input, InputAction action)
    {
        var keys = KeysOf(action);
        for (int i = 0; i < keys.Count; i++)
            if (input.WentDown(keys[i])) return true;
        if (!input.GamepadConnected) return false;
        var buttons = ButtonsOf(action);
        for (int i = 0; i < buttons.Count; i++)
            if (input.GamepadWentDown(buttons[i])) return true;
        return false;
    }

    public bool IsHeld(InputState input, InputAction action)
    {
        var keys = KeysOf(action);
        for (int i = 0; i < keys.Count; i++)
            if (input.IsHeld(keys[i])) return true;
        if (!input.GamepadConnected) return false;
        var buttons = ButtonsOf(action);
        for (int i = 0; i < buttons.Count; i++)
            if (input.GamepadHeld(buttons[i])) return true;
        return false;
    }

    /// <summary>The action that has the key, if any.</summary>
    public InputAction? Owner(Key key) => _actions.Find(a => KeysOf(a).Contains(key));
    public InputAction? Owner(GamepadButton button) => _actions.Find(a => ButtonsOf(a).Contains(button));

    /// <summary>Makes <paramref name="key"/> the action's only key; returns null when done, else why it was refused.</summary>
    public string? BindKey(InputAction action, Key key)
    {
        if (key == Key.None) return "that key cannot be used";
        if (_reservedKeys.TryGetValue(key, out var use)) return $"{KeyNames.Name(key)} is taken: {use}";
        if (Owner(key) is { } other && other != action) return $"{KeyNames.Name(key)} is already {other.Caption}";
        _keys[action.Id] = [key];
        Version++;
        return null;
    }

    /// <summary>Makes <paramref name="button"/> the action's only gamepad button; returns null when done, else why not.</summary>
    public string? BindButton(InputAction action, GamepadButton button)
    {
        if (_reservedButtons.TryGetValue(button, out var use)) return $"{KeyNames.Name(button)} is taken: {use}";
        if (Owner(button) is { } other && other != action) return $"{KeyNames.Name(button)} is already {other.Caption}";
        _buttons[action.Id] = [button];
        Version++;
        return null;
    }

    public void ResetToDefaults()
    {
        foreach (var a in _actions)
        {
            _keys[a.Id] = a.Keys.ToArray();
            _buttons[a.Id] = a.Buttons.ToArray();
        }
        Version++;
    }

    /// <summary>The bindings that differ from the defaults, by action id and key or button name, for a settings file.</summary>
    public (Dictionary<string, string[]> Keys, Dictionary<string, string[]> Buttons) Changes()
    {
        var keys = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var buttons = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var a in _actions)
        {
            if (!_keys[a.Id].SequenceEqual(a.Keys)) keys[a.Id] = _keys[a.Id].Select(k => k.ToString()).ToArray();
            if (!_buttons[a.Id].SequenceEqual(a.Buttons)) buttons[a.Id] = _buttons[a.Id].Select(b => b.ToString()).ToArray();
        }
        return (keys, buttons);
    }

    /// <summary>
    /// Applies stored bindings over the defaults. Unknown actions, unknown names and anything that would clash or
    /// take a reserved key are skipped, each named in the returned list, so a hand-edited file cannot leave two
    /// actions on one key.
    /// </summary>
    public List<string> Apply(IReadOnlyDictionary<string, string[]>? keys, IReadOnlyDictionary<string, string[]>? buttons)
    {
        var skipped = new List<string>();
        foreach (var (id, names) in keys ?? new Dictionary<string, string[]>())
        {
            if (Find(id) is not { } action) { skipped.Add($"unknown action '{id}'"); continue; }
            if (names is [var name] && Enum.TryParse(name, out Key key) && Enum.IsDefined(key) && BindKey(action, key) is var why)
            {
                if (why != null) skipped.Add($"{id}: {why}");
            }
            else skipped.Add($"{id}: '{string.Join(", ", names ?? [])}' is not one key");
        }
        foreach (var (id, names) in buttons ?? new Dictionary<string, string[]>())
        {
            if (Find(id) is not { } action) { skipped.Add($"unknown action '{id}'"); continue; }
            if (names is [var name] && Enum.TryParse(name, out GamepadButton b) && Enum.IsDefined(b) && BindButton(action, b) is var why)
            {
                if (why != null) skipped.Add($"{id}: {why}");
            }
            else skipped.Add($"{id}: '{string.Join(", ", names ?? [])}' is not one gamepad button");
        }
        return skipped;
    }
}
