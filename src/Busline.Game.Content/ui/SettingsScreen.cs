/*
 * Builds the settings screen once as a tree of widgets and returns its root switched off, for the
 * caller to show. Input flows one way: sliders and choice buttons change the settings through the
 * store, while the binding cells and the reset go through SettingsPanel. Output flows back by
 * polling, as LiveText calls a closure for each changing label, so no handler updates a caption
 * itself. Slider positions are not polled; they are set while building, and some are set again by
 * the panel's refreshers when the screen is shown.
 */
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The settings screen, the same in the main menu and over the gameplay pause panel: the volumes, steering
/// sensitivity and the sticks' dead zone as sliders; fullscreen, window size, quality and multisampling as
/// buttons that step through their choices; every rebindable action with its key and its gamepad button (press
/// one, then the new key or button); resetting the progress behind a confirmation; and why progress is not being
/// saved, when it is not. Everything works with the mouse, the keyboard (Tab moves, Space presses) and the
/// gamepad (d-pad, A, B). Esc closes this screen and nothing behind it.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// Five above the ordinary panel layer, so that it can lie over a panel that is already open,
    /// such as the pause panel.
    /// </summary>
    public const int Layer = UiKit.PanelLayer + 5;
    /// <summary>
    /// The order here is the order in which the window button steps, so the smallest size follows
    /// the largest and then the list starts again.
    /// </summary>
    public static readonly (int W, int H)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (1024, 576)];

    /// <summary>Builds the screen, inactive; <paramref name="tap"/> registers each button for the tap sound.</summary>
    public static SceneObject Build(Scene scene, Action<Button>? tap = null)
    {
        var runtime = scene.Runtime;
        var store = SettingsStore.Of(runtime);
        var root = UiKit.Canvas(scene, "SettingsPanel", Layer);
        var cover = UiKit.Cover(root, "Dim");
        var box = UiKit.Panel(cover, "Dialog", 0.5f, 0.5f, 0, 0, 1220, 700, Rgba.Hex(0x1E2636));
        // Added to the canvas's own object, the one that is switched on and off, so that showing
        // and closing the screen reach the panel's ActiveChanged.
        var screen = root.Owner.AddComponent<SettingsPanel>();
        var live = root.Owner.AddComponent<LiveText>();
        UiKit.Label(box, "Title", "Settings", 0.5f, 0f, 0, 8, 600, 50, UiKit.HeadingSize, bold: true);

        Heading(box, "SoundHeading", "Sound", 30, 64);
        Volume(box, live, store, "Master volume", "MasterVolume", 108, s => s.MasterVolume, (s, v) => s with { MasterVolume = v });
        Volume(box, live, store, "Music", "MusicVolume", 162, s => s.MusicVolume, (s, v) => s with { MusicVolume = v });
        Volume(box, live, store, "Effects", "EffectsVolume", 216, s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v });

        Heading(box, "DrivingHeading", "Driving", 30, 262);
        Caption(box, "SensCaption", "Steering sensitivity", 306);
        var sensValue = Value(box, "SensValue", 306);
        var sens = UiKit.Slider(box, "SteerSens", 0f, 0f, 30, 330, 540, 30);
        sens.Pivot = new System.Numerics.Vector2(0, 0.5f);
        // Maps the setting 1 to 10 onto a slider position 0 to 1: a sensitivity of 5 gives 4/9,
        // and the handler below turns that back with 1 + round(4/9 * 9) = 5. The two formulas and
        // the refresher must change together.
        sens.Value = (SteerSens.Read(runtime) - 1) / 9f;
        sens.Changed = v => store.Update(s => s with { SteeringSensitivity = 1 + (int)MathF.Round(v * 9) });
        live.Add(sensValue, () => $"{SteerSens.Read(runtime)} / 10");
        screen.Refreshers.Add(() => sens.Value = (SteerSens.Read(runtime) - 1) / 9f);
        Caption(box, "DeadZoneCaption", "Stick dead zone", 360);
        var dzValue = Value(box, "DeadZoneValue", 360);
        var dz = UiKit.Slider(box, "DeadZone", 0f, 0f, 30, 384, 540, 30);
        dz.Pivot = new System.Numerics.Vector2(0, 0.5f);
        // The slider's full length stands for a dead zone of 50 percent: a stored 20 gives
        // position 0.4, and 0.4 * 50 rounds back to 20.
        dz.Value = store.Current.DeadZone / 50f;
        dz.Changed = v => store.Update(s => s with { DeadZone = (int)MathF.Round(v * 50) });
        live.Add(dzValue, () => $"{store.Current.DeadZone}%");
        screen.Refreshers.Add(() => dz.Value = store.Current.DeadZone / 50f);

        Heading(box, "DisplayHeading", "Display", 30, 408);
        var full = Choice(box, "Fullscreen", 30, 444, tap);
        // Stop comes first here and on the other choice buttons, so a binding still waiting for
        // its press is dropped when the player turns to something else.
        full.OnClick(() => { screen.Stop(); store.Update(s => s with { Fullscreen = !s.Fullscreen }); });
        live.Add(UiKit.ButtonLabel(full)!, () => $"Fullscreen: {(store.Current.Fullscreen ? "on" : "off")}");
        var size = Choice(box, "WindowSize", 305, 444, tap);
        size.OnClick(() => { screen.Stop(); store.Update(s => NextSize(s)); });
        live.Add(UiKit.ButtonLabel(size)!, () => $"Window: {store.Current.WindowWidth}x{store.Current.WindowHeight}");
        var quality = Choice(box, "Quality", 30, 506, tap);
        quality.OnClick(() => { screen.Stop(); store.Update(s => s with { Quality = Next(GameSettings.QualityChoices, s.Quality) }); });
        live.Add(UiKit.ButtonLabel(quality)!, () => $"Quality: {store.Current.Quality}");
        var msaa = Choice(box, "Multisampling", 305, 506, tap);
        msaa.OnClick(() =>
        {
            // Stop has to come before Say: with a capture waiting it blanks the message, and would
            // wipe out this notice.
            screen.Stop();
            store.Update(s => s with { Multisampling = Next(GameSettings.MultisamplingChoices, s.Multisampling) });
            screen.Say("Smoothing changes at the next start");
        });
        live.Add(UiKit.ButtonLabel(msaa)!, () => $"Smoothing: {store.Current.Multisampling}");

        Heading(box, "ControlsHeading", "Controls", 620, 64);
        UiKit.Label(box, "ControlsHint", "Key", 0f, 0f, 900, 68, 150, 24, UiKit.SmallSize, UiKit.TextDim);
        UiKit.Label(box, "PadHint", "Gamepad", 0f, 0f, 1060, 68, 150, 24, UiKit.SmallSize, UiKit.TextDim);
        var actions = runtime.Bindings.Actions;
        // Rows shrink so that the list fits about 450 units: 10 actions would allow 45 each and
        // are held to 42, while 15 actions get 30 each. The Max keeps the divisor at 1 or more
        // when there are no actions.
        float row = MathF.Min(42f, 450f / Math.Max(1, actions.Count));
        for (int i = 0; i < actions.Count; i++)
        {
            // Declared inside the loop, so the closures below each keep their own action;
            // capturing the loop counter instead would leave them all with its final value.
            var action = actions[i];
            // The centre of the row, since the caption and both cells have their pivot at half
            // height. With rows of 30, the third is centred on 120 + 2 * 30 = 180.
            float y = 120 + i * row;
            UiKit.Label(box, "Action " + action.Id, action.Caption, 0f, 0f, 620, y, 260, row - 4, UiKit.SmallSize, align: TextAlign.Left)
                .Pivot = new System.Numerics.Vector2(0, 0.5f);
            var key = Cell(box, "Key " + action.Id, 900, y, row, tap);
            key.OnClick(() => screen.CaptureKey(action));
            live.Add(UiKit.ButtonLabel(key)!, () => screen.KeyText(action));
            var pad = Cell(box, "Pad " + action.Id, 1060, y, row, tap);
            pad.OnClick(() => screen.CaptureButton(action));
            live.Add(UiKit.ButtonLabel(pad)!, () => screen.ButtonText(action));
        }

        var message = UiKit.Label(box, "Message", "", 0f, 1f, 620, -100, 570, 28, UiKit.SmallSize, UiKit.Accent, TextAlign.Left);
        live.Add(message, () => screen.MessageText());
        // Why progress is not being saved, while it is not; empty once a save succeeds.
        var problem = UiKit.Label(box, "SaveProblem", "", 0f, 1f, 30, -100, 560, 28, UiKit.SmallSize, UiKit.Danger, TextAlign.Left, bold: true);
        // Only one problem is shown at a time, and a failure to save progress takes precedence
        // over one to save settings.
        live.Add(problem, () => runtime.Prefs.SaveProblem is { } why ? $"Not saved: {why}. Retrying."
            : store.SaveProblem is { } settings ? $"Settings not saved: {settings}. Retrying." : "");
        var save = UiKit.Label(box, "SavePath", "", 0.5f, 1f, 0, -76, 1160, 22, UiKit.SmallSize - 4, UiKit.TextDim);
        string Where() => runtime.Prefs.FilePath is { } path
            ? $"Progress: {path}   Settings: {store.FilePath ?? "kept in memory only"}"
            : "Progress is not saved: this run keeps it in memory only";
        // Filled at once, so the line has its text before LiveText first runs; afterwards it
        // follows any change of path.
        save.Text = Where();
        live.Add(save, Where);

        var reset = UiKit.Button(box, "Reset progress", Key.None, 0f, 1f, 150, -16, 240, 48, UiKit.Danger, name: "ResetProgress");
        var defaults = UiKit.Button(box, "Default controls", Key.None, 1f, 1f, -150, -16, 240, 48, UiKit.Neutral, name: "DefaultControls");
        defaults.OnClick(screen.DefaultControls);
        var close = UiKit.Button(box, "Close", Key.Escape, 0.5f, 1f, 0, -16, 220, 48, UiKit.Primary);
        // X closes it too, as it closes the other panels.
        close.AlsoShortcut = Key.X;
        var obj = root.Owner;
        close.OnClick(() =>
        {
            // Ends a waiting capture while the screen is still active; switching the object off
            // then calls Stop again through ActiveChanged, which does no harm with nothing
            // waiting.
            screen.Stop();
            obj.SetActive(false);
            // Esc closed this screen: it must not also pause, resume or open the exit panel behind it.
            runtime.Input.Consume(Key.Escape);
        });

        var confirm = ConfirmReset(root, screen);
        // A capture left waiting would take the next press, meant for the confirmation, as a new
        // binding.
        reset.OnClick(() => { screen.Stop(); confirm.SetActive(true); });
        // The binding cells were passed to tap as they were made in Cell; these buttons are passed
        // here instead.
        foreach (var b in new[] { full, size, quality, msaa, reset, defaults, close }) tap?.Invoke(b);
        screen.Close = close;
        // Switched off only after everything is built. The next SetActive(true) runs the
        // refreshers, so their sliders show the stored values by then.
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Builds the confirmation as a cover under the same canvas, so it disappears along with the
    /// screen, and returns it switched off for the reset button to show.
    /// </summary>
    private static SceneObject ConfirmReset(Panel root, SettingsPanel screen)
    {
        var cover = UiKit.Cover(root, "ConfirmReset");
        var box = UiKit.Panel(cover, "Dialog", 0.5f, 0.5f, 0, 0, 700, 300);
        box.Outline = UiKit.Danger;
        UiKit.Label(box, "Title", "Reset all progress?", 0.5f, 0f, 0, 50, 640, 50, UiKit.HeadingSize, UiKit.Danger, bold: true);
        var body = UiKit.Label(box, "Body", "Coins, buses, open levels and best times start again from nothing. The old files are kept beside the new ones, renamed.",
            0.5f, 0f, 0, 120, 620, 80, UiKit.BodySize - 2, UiKit.TextDim);
        body.Wrap = true;
        var obj = cover.Owner;
        var keep = UiKit.Button(box, "Keep my progress", Key.Escape, 0.5f, 1f, -160, -50, 280, 60, UiKit.Neutral, name: "KeepProgress");
        keep.OnClick(() =>
        {
            obj.SetActive(false);
            // Esc is this button's shortcut and also that of the screen's Close, so it is consumed
            // to keep one press from closing both.
            screen.Runtime.Input.Consume(Key.Escape);
        });
        var reset = UiKit.Button(box, "Reset", Key.None, 0.5f, 1f, 160, -50, 240, 60, UiKit.Danger, name: "ConfirmResetButton");
        reset.OnClick(() =>
        {
            // The dialog goes first, so that if the reset fails, the reason is not hidden behind
            // it on the settings screen.
            obj.SetActive(false);
            screen.ResetProgress();
        });
        obj.SetActive(false);
        return obj;
    }

    private static void Heading(Panel box, string name, string text, float x, float y) =>
        UiKit.Label(box, name, text, 0f, 0f, x, y, 400, 32, UiKit.BodySize, UiKit.Accent, TextAlign.Left, bold: true).Pivot = System.Numerics.Vector2.Zero;

    private static void Caption(Panel box, string name, string text, float y) =>
        UiKit.Label(box, name, text, 0f, 0f, 30, y, 400, 30, UiKit.SmallSize, align: TextAlign.Left).Pivot = new System.Numerics.Vector2(0, 0.5f);

    private static Label Value(Panel box, string name, float y)
    {
        var l = UiKit.Label(box, name, "", 0f, 0f, 570, y, 120, 30, UiKit.SmallSize, UiKit.Accent, TextAlign.Right, bold: true);
        // The pivot is on the right edge, so x = 570 lines the number up with the end of the
        // sliders, which start at 30 and are 540 wide.
        l.Pivot = new System.Numerics.Vector2(1, 0.5f);
        return l;
    }

    /// <summary>
    /// One volume row: caption and percentage at y, slider 24 below. The get and set functions pick
    /// the field, so the row works in whole percent for any of them: a stored 35 puts the slider at
    /// 0.35, and moving it to 0.352 stores 35 again.
    /// </summary>
    private static void Volume(Panel box, LiveText live, SettingsStore store, string caption, string name, float y,
        Func<GameSettings, int> get, Func<GameSettings, int, GameSettings> set)
    {
        Caption(box, name + "Caption", caption, y);
        live.Add(Value(box, name + "Value", y), () => $"{get(store.Current)}%");
        var slider = UiKit.Slider(box, name, 0f, 0f, 30, y + 24, 540, 30);
        slider.Pivot = new System.Numerics.Vector2(0, 0.5f);
        slider.Value = get(store.Current) / 100f;
        slider.Changed = v => store.Update(s => set(s, (int)MathF.Round(v * 100)));
    }

    /// <summary>
    /// Placed by its top left corner. At 265 wide, the columns at 30 and 305 leave a gap of 10
    /// between them.
    /// </summary>
    private static Button Choice(Panel box, string name, float x, float y, Action<Button>? tap)
    {
        var b = UiKit.Button(box, name, Key.None, 0f, 0f, x, y, 265, 50, UiKit.Neutral, name: name);
        b.Pivot = System.Numerics.Vector2.Zero;
        UiKit.ButtonLabel(b)!.FontSize = UiKit.SmallSize + 2;
        return b;
    }

    /// <summary>
    /// Made without a caption, because LiveText writes the bound key or button into its label. The
    /// height is 4 less than the row, which keeps neighbouring rows apart however far they shrink.
    /// </summary>
    private static Button Cell(Panel box, string name, float x, float y, float row, Action<Button>? tap)
    {
        var b = UiKit.Button(box, "", Key.None, 0f, 0f, x, y, 150, row - 4, UiKit.SurfaceRaised, name: name);
        b.Pivot = new System.Numerics.Vector2(0, 0.5f);
        b.Size = new System.Numerics.Vector2(150, row - 4);
        UiKit.ButtonLabel(b)!.FontSize = UiKit.SmallSize;
        tap?.Invoke(b);
        return b;
    }

    private static GameSettings NextSize(GameSettings s)
    {
        // A size that is not in the list gives -1, so the step lands on index 0, 1280x720. From
        // the last entry, (3 + 1) % 4 also returns to 0.
        int i = Array.IndexOf(WindowSizes, (s.WindowWidth, s.WindowHeight));
        var (w, h) = WindowSizes[(i + 1) % WindowSizes.Length];
        return s with { WindowWidth = w, WindowHeight = h };
    }

    /// <summary>
    /// Steps and wraps as NextSize does, and a stored value that is not among the choices leads to
    /// the first one. The list must not be empty, or the remainder divides by zero.
    /// </summary>
    private static string Next(string[] choices, string now) => choices[(Array.IndexOf(choices, now) + 1) % choices.Length];
}
