/*
 * Holds the state behind the settings screen and carries out its rebinding and reset actions.
 * CaptureKey or CaptureButton marks the waiting action and hands the UI a callback; the next press
 * reaches that callback, which cancels, asks again or goes on to Answer. Nothing here touches a
 * label: the texts are polled through KeyText, ButtonText and MessageText. Each capture begins
 * with Stop, so at most one binding waits at a time.
 */
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The settings screen's own state: which binding waits for its new key or button, the message of the last
/// change (a clash is refused with the reason), and resetting the progress.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    private InputAction? _waitingKey;
    private InputAction? _waitingButton;
    private string _message = "";

    /// <summary>Puts the sliders back to the stored values (after a reset to defaults, say).</summary>
    public List<Action> Refreshers { get; } = new();
    public Button? Close { get; set; }
    public string Message => _message;

    public void Say(string message) => _message = message;

    public void CaptureKey(InputAction action)
    {
        Stop();
        _waitingKey = action;
        _message = $"Press the new key for {action.Caption} (Esc keeps {KeyNames.Name(Runtime.Bindings.PrimaryKey(action))})";
        Runtime.Ui.CaptureNextPress((key, button) =>
        {
            _waitingKey = null;
            if (key == Key.Escape || (key == Key.None && button == GamepadButton.East)) { _message = "Nothing changed"; return true; }
            // A gamepad press arrives with no key. Returning false keeps the capture listening, so
            // the waiting action, cleared above, has to be set again.
            if (key == Key.None) { _message = "Press a key on the keyboard for this one"; _waitingKey = action; return false; }
            Answer(Runtime.Bindings.BindKey(action, key), $"{action.Caption} is now {KeyNames.Name(key)}");
            return true;
        });
    }

    public void CaptureButton(InputAction action)
    {
        Stop();
        _waitingButton = action;
        _message = $"Press the new gamepad button for {action.Caption} (Esc or B keeps it)";
        Runtime.Ui.CaptureNextPress((key, button) =>
        {
            _waitingButton = null;
            // Esc and East both cancel here, so East cannot be given to an action by this route.
            if (key == Key.Escape || button == GamepadButton.East) { _message = "Nothing changed"; return true; }
            if (button is not { } b) { _message = "Press a button on the gamepad for this one"; _waitingButton = action; return false; }
            Answer(Runtime.Bindings.BindButton(action, b), $"{action.Caption} is now {KeyNames.Name(b)} on the gamepad");
            return true;
        });
    }

    /// <summary>
    /// Drops a waiting capture. The message is blanked only when something was waiting, so the
    /// result of the last change stays readable; that test must come before the fields are cleared.
    /// </summary>
    public void Stop()
    {
        if (_waitingKey != null || _waitingButton != null) _message = "";
        _waitingKey = _waitingButton = null;
        Runtime.Ui.CancelCapture();
    }

    public void DefaultControls()
    {
        Stop();
        Runtime.Bindings.ResetToDefaults();
        SettingsStore.Of(Runtime).StoreBindings(Runtime.Bindings);
        _message = "Every key and gamepad button is back to its default";
    }

    public string KeyText(InputAction action) =>
        _waitingKey == action ? "press a key" : string.Join(" / ", Runtime.Bindings.KeysOf(action).Select(KeyNames.Name));

    public string ButtonText(InputAction action) =>
        _waitingButton == action ? "press a button" : Runtime.Bindings.ButtonsOf(action) is { Count: > 0 } b ? string.Join(" / ", b.Select(KeyNames.Name)) : "-";

    /// <summary>What the last press did (or what the screen waits for).</summary>
    public string MessageText() => _message;

    /// <summary>Moves prefs.json and records.json aside and starts the game again from the main menu.</summary>
    public void ResetProgress()
    {
        Stop();
        // On failure the screen stays open, because the reason is shown in its own message.
        if (Progress.ResetAside(Runtime) is { } error)
        {
            _message = $"Progress was not reset: {error}";
            return;
        }
        Owner.SetActive(false);
        Runtime.Scenes.Load(SceneIds.MainMenu);
    }

    /// <summary>
    /// Hiding the screen drops a waiting capture, and showing it begins with no message and reruns
    /// the refreshers.
    /// </summary>
    protected override void ActiveChanged(bool active)
    {
        if (!active) Stop();
        else
        {
            _message = "";
            foreach (var r in Refreshers) r();
        }
    }

    /// <summary>
    /// A null refusal means the binding was accepted, and only then are the bindings stored.
    /// </summary>
    private void Answer(string? refusal, string done)
    {
        if (refusal != null)
        {
            _message = $"Not changed: {refusal}";
            return;
        }
        SettingsStore.Of(Runtime).StoreBindings(Runtime.Bindings);
        _message = done;
    }
}
