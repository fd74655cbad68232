/*
 * Drives the settings screen through simulated input, from the main menu and from the pause panel
 * of a running level. The pattern throughout is to set an input, let a frame run so the scripts
 * react, and then read the widgets, bindings, store or files. Most tests go through a ready-made
 * game fixture; the reset test builds its own runtime, because it needs files in the folder first.
 * The scripts share static fields, so the class belongs to the collection that runs one test at a
 * time.
 */
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Game.Tests.EndToEnd;
using Busline.Game.Tests.Frontend;
using Busline.Game.Tests.Gameplay;
using Busline.Vehicle;

namespace Busline.Game.Tests.Settings;

/// <summary>The settings screen played as a player would: with clicks, keys and a simulated gamepad.</summary>
[Collection(ScriptStatics.Name)]
public class SettingsScreenTests
{
    /// <summary>
    /// Works from the main menu, where O opens the settings. The same key opens the doors when
    /// driving, which is why the tests below see O as that action's key.
    /// </summary>
    private static SettingsPanel Open(FrontEndGame game)
    {
        game.Key(Key.O);
        var panel = game.Object("SettingsPanel");
        Assert.True(panel.ActiveSelf);
        return panel.GetComponent<SettingsPanel>()!;
    }

    /// <summary>
    /// Runs a frame before reading, so the label has had a chance to take up the latest message.
    /// </summary>
    private static string Message(FrontEndGame game)
    {
        game.Frame();
        return game.Object("Message").GetComponent<Label>()!.Text;
    }

    [Fact]
    public void A_key_is_rebound_by_pressing_it_a_clash_is_refused_with_its_reason_and_Esc_keeps_the_old_key()
    {
        using var game = new FrontEndGame();
        Open(game);
        var bindings = game.Runtime.Bindings;
        var store = SettingsStore.Of(game.Runtime);

        // A click makes the cell wait for the next key, and its label says so. Each attempt below
        // starts with a new click.
        game.Click(game.Button("Key open-doors"));
        Assert.Equal("press a key", UiKit.ButtonLabel(game.Button("Key open-doors"))!.Text);
        game.Key(Key.P);
        Assert.Contains("P is already Pause", Message(game));
        Assert.Equal([Key.O], bindings.KeysOf(DriverActions.OpenDoors));

        // A second kind of refusal: P belongs to another action, which the message names, while H
        // is only reported as taken.
        game.Click(game.Button("Key open-doors"));
        game.Key(Key.H);
        Assert.Contains("H is taken", Message(game));

        // Esc while waiting keeps the key and leaves the screen open; the next Esc closes it, and only it.
        game.Click(game.Button("Key open-doors"));
        game.Key(Key.Escape);
        Assert.True(game.Object("SettingsPanel").ActiveSelf);
        Assert.Equal([Key.O], bindings.KeysOf(DriverActions.OpenDoors));

        game.Click(game.Button("Key open-doors"));
        game.Key(Key.K);
        Assert.Contains("Open doors is now K", Message(game));
        Assert.Equal([Key.K], bindings.KeysOf(DriverActions.OpenDoors));
        Assert.Equal(["K"], store.Current.Keys["open-doors"]);
        Assert.Equal("K", UiKit.ButtonLabel(game.Button("Key open-doors"))!.Text);

        // The ad count is taken before Esc, so that the comparison shows closing the settings did
        // not also set off the main menu's own answer to Esc, which opens the exit panel.
        int ads = game.Networks.Secondary.ShowCalls;
        game.Key(Key.Escape);
        Assert.False(game.Object("SettingsPanel").ActiveSelf);
        Assert.False(game.Script<Load>().PanelExit.ActiveSelf);
        Assert.Equal(ads, game.Networks.Secondary.ShowCalls);
        game.Key(Key.Escape);
        Assert.True(game.Script<Load>().PanelExit.ActiveSelf);
    }

    [Fact]
    public void The_gamepad_moves_the_focus_presses_with_A_rebinds_a_button_and_turns_a_slider()
    {
        using var game = new FrontEndGame();
        var input = game.Runtime.Input;
        input.GamepadConnected = true;
        // Holds the button for one frame and leaves it up for another, so that a repeated call
        // counts as a new press.
        void Pad(GamepadButton b)
        {
            input.SetGamepadButton(b, true);
            game.Frame();
            input.SetGamepadButton(b, false);
            game.Frame();
        }
        var focus = game.Runtime.Ui.Focus;
        Pad(GamepadButton.DpadDown);
        Assert.True(focus.Visible);
        // Right along the menu's column of buttons to Settings, and in with A.
        for (int i = 0; i < 12 && focus.Focused != game.Button("Settings"); i++) Pad(focus.Focused!.CanvasRect.X < 600 ? GamepadButton.DpadRight : GamepadButton.DpadUp);
        // The walk above gives up after 12 presses, so this is the line that fails when Settings
        // cannot be reached.
        Assert.Same(game.Button("Settings"), focus.Focused);
        Pad(GamepadButton.South);
        Assert.True(game.Object("SettingsPanel").ActiveSelf);

        // Into the screen, and left to the sliders: left and right turn a focused slider.
        Pad(GamepadButton.DpadDown);
        Assert.Same(game.Object("SettingsPanel"), Ancestor(focus.Focused!, "SettingsPanel"));
        for (int i = 0; i < 6 && focus.Focused is not Slider; i++) Pad(GamepadButton.DpadLeft);
        var slider = Assert.IsType<Slider>(focus.Focused);
        float before = slider.Value;
        // Left lowers a focused slider and keeps the focus on it, so the route below has to leave
        // a slider by going down.
        Pad(GamepadButton.DpadLeft);
        Assert.True(slider.Value < before);
        Assert.Same(slider, focus.Focused);

        var cell = game.Button("Pad view");
        // Goes across first, then up or down, for at most 40 presses. With the cell's centre at x
        // 700, a focus centred at 680 still goes right, while one at 695 is within the 10 units
        // allowed and moves vertically. Y grows downwards, so a smaller y means going down.
        for (int i = 0; i < 40 && focus.Focused != cell; i++)
            Pad(focus.Focused is Slider ? GamepadButton.DpadDown
                : focus.Focused!.CanvasRect.Center.X < cell.CanvasRect.Center.X - 10 ? GamepadButton.DpadRight
                : focus.Focused.CanvasRect.Center.Y < cell.CanvasRect.Center.Y - 5 ? GamepadButton.DpadDown : GamepadButton.DpadUp);
        Assert.Same(cell, focus.Focused);
        // South starts the wait for a button, and the refused Start ends it, so South is pressed
        // again before RightStick.
        Pad(GamepadButton.South);
        Pad(GamepadButton.Start);
        Assert.Contains("Start is already Pause", Message(game));
        Pad(GamepadButton.South);
        Pad(GamepadButton.RightStick);
        Assert.Equal([GamepadButton.RightStick], game.Runtime.Bindings.ButtonsOf(DriverActions.View));

        // B is the back key: it closes the screen and nothing else.
        Pad(GamepadButton.East);
        Assert.False(game.Object("SettingsPanel").ActiveSelf);
        Assert.False(game.Script<Load>().PanelExit.ActiveSelf);
    }

    [Fact]
    public void Reset_progress_asks_first_then_moves_the_files_aside_and_starts_from_the_main_menu()
    {
        using var d = new TempDataFolder();
        // Written before the runtime exists, so that the game starts with this progress.
        File.WriteAllText(d.Prefs, """{"Coin": 700, "OL": 4, "1": 1, "Music": 2}""");
        File.WriteAllText(Path.Combine(d.Path, Progress.RecordsFileName), """{"best": 1}""");
        // Static fields outlive a runtime within the process, so they are reset before a new one
        // starts its scene.
        GameStatics.Reset();
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = d.Path });
        GameScenes.Register(runtime);
        runtime.Start(SceneIds.MainMenu);
        var host = new HeadlessHost(runtime);
        host.Frames(2);
        var load = runtime.ActiveScene!.FindAll<Load>().Single();
        load.SettingPANEL();
        host.Frame();
        var panel = load.settingPanel;

        // The first round answers the question with "keep", and the coins must still be there.
        // Only the second round confirms.
        runtime.Ui.Click(Find(panel, "ResetProgress"));
        host.Frame();
        runtime.Ui.Click(Find(panel, "KeepProgress"));
        host.Frame();
        Assert.Equal(700, runtime.Prefs.GetInt(PrefKeys.Coin));

        runtime.Ui.Click(Find(panel, "ResetProgress"));
        host.Frame();
        runtime.Ui.Click(Find(panel, "ConfirmResetButton"));
        host.Frames(3);
        Assert.Equal(SceneIds.MainMenuName, runtime.ActiveScene!.Name);
        Assert.Equal(0, runtime.Prefs.GetInt(PrefKeys.Coin));
        Assert.False(runtime.Prefs.HasKey("1"));
        // Sorted by name, which puts the prefs file before the records file. The end of each name,
        // after ".reset-", is left unchecked.
        var kept = Directory.GetFiles(d.Path, "*.reset-*").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(2, kept.Count);
        Assert.StartsWith("prefs.json.reset-", kept[0]);
        Assert.StartsWith("records.json.reset-", kept[1]);
        Assert.Contains("700", File.ReadAllText(Path.Combine(d.Path, kept[0]!)));
    }

    [Fact]
    public void From_the_pause_panel_the_settings_open_over_it_and_Esc_closes_only_them()
    {
        using var run = GameplayRun.Start();
        run.Input.TapKey(Key.P);
        run.Host.Frame();
        var gm = run.Manager;
        Assert.True(gm.pusePanel.ActiveSelf);
        run.Runtime.Ui.Click(run.Button(gm.pusePanel, "SettingsButton"));
        run.Host.Frame();
        var settings = run.Find("SettingsPanel");
        Assert.True(settings.ActiveSelf);

        // The pause panel's keys do not reach through the settings.
        run.Input.TapKey(Key.R);
        run.Host.Frame();
        Assert.Equal(SceneIds.GameplayName, run.Runtime.ActiveScene!.Name);
        run.Input.TapKey(Key.Escape);
        run.Host.Frame();
        Assert.False(settings.ActiveSelf);
        Assert.True(gm.pusePanel.ActiveSelf);
        // A time scale of zero shows the level is still paused after the settings have closed.
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void After_every_control_of_the_menus_and_the_settings_prefs_holds_only_the_keys_of_the_mission()
    {
        using var game = new FrontEndGame();
        // Touches the menu and settings controls and then plays on into a level. The prefs are
        // checked only at the end, so a stray key written anywhere along the way is caught.
        foreach (var k in new[] { Key.M, Key.M, Key.S, Key.S, Key.Digit1, Key.Digit2, Key.Digit3 }) game.Key(k);
        Open(game);
        var panel = game.Object("SettingsPanel");
        foreach (var slider in game.Scene.FindAll<Slider>().Where(s => s.IsActive && s.Interactable))
        {
            // Aims 3 units inside the slider's left edge. Widgets are laid out in canvas units but
            // the mouse takes screen positions, hence the conversion.
            game.Runtime.Input.SetMousePosition(game.Runtime.Ui.CanvasToScreen(new(slider.CanvasRect.X + 3, slider.CanvasRect.Center.Y)));
            game.Runtime.Input.SetMouseButton(0, true);
            game.Frame();
            game.Runtime.Input.SetMouseButton(0, false);
            game.Frame();
        }
        // "Key pause" must come last: it leaves its cell waiting, so the L below becomes the pause
        // key. Pressing DefaultControls after that would undo the binding.
        foreach (var name in new[] { "Fullscreen", "WindowSize", "Quality", "Multisampling", "DefaultControls", "Key pause" })
            game.Click(game.Button(name));
        game.Key(Key.L);
        game.Click(game.Button("Close"));

        // On through the buses (buy and pick one) and the levels into a level, and back.
        game.Prefs.SetInt(PrefKeys.Coin, 100_000);
        game.Key(Key.Enter);
        Assert.True(game.Until(() => game.SceneName == SceneIds.BusSelectionName));
        game.Frame();
        // Right goes to the next bus, B buys it with the coins just given, and Enter goes on. The
        // check for BusOwned(1) at the end relies on this purchase.
        foreach (var k in new[] { Key.Right, Key.B, Key.Enter }) game.Key(k);
        Assert.True(game.Until(() => game.SceneName == SceneIds.LevelSelectionName));
        game.Frames(2);
        game.Key(Key.Digit1);
        Assert.True(game.Until(() => game.SceneName == SceneIds.GameplayName, 20f));
        game.Frames(5);

        var allowed = new HashSet<string>(StringComparer.Ordinal)
        {
            "LS", "OL", "Coin", "Bus", "Music", "Control", "Change", "Pickup", "Drop", "BPickup", "BDrop", "RemoveAds", "Cash",
        };
        // A number is allowed only in its plain form: "1" passes, but "01" parses to 1, prints as
        // "1" and is refused.
        foreach (var key in game.Prefs.Keys)
            Assert.True(allowed.Contains(key) || (int.TryParse(key, out int bus) && bus.ToString(System.Globalization.CultureInfo.InvariantCulture) == key),
                $"prefs holds \"{key}\", which no script writes");
        Assert.True(game.Prefs.HasKey(PrefKeys.BusOwned(1)));
        Assert.Equal("L", KeyNames.Name(game.Runtime.Bindings.PrimaryKey(DriverActions.Pause)));
    }

    /// <summary>
    /// Starts with the widget's own object, so a widget sitting directly on the named object
    /// counts. Returns null when the top is reached without a match.
    /// </summary>
    private static SceneObject? Ancestor(Widget w, string name)
    {
        for (var o = w.Owner; o != null; o = o.Parent)
            if (o.Name == name) return o;
        return null;
    }

    /// <summary>
    /// Throws with the name when either the child or its Button is missing, so a failure says which
    /// button was sought.
    /// </summary>
    private static Button Find(SceneObject under, string name) =>
        under.FindChild(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button {name}");
}
