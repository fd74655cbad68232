/*
 * Builds the main menu around the Load component, which receives the sounds, buttons and panels in
 * its fields and whose methods the buttons call by name. Choices with several states are pairs of
 * buttons in one place, of which one is shown: Build sets them from the stored preferences and the
 * audio state, and ShowWhen gets live conditions for the music and sound pairs. The menu buttons
 * are gathered in one list and put under ButtonGate at the end, once the settings and exit panels
 * exist to be registered as its dialogs.
 */
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The main menu: play, the music and sound toggles, the three control schemes, settings (steering sensitivity,
/// where the save and log files are), the exit panel and the two store links. Escape is the back key.
/// </summary>
public static class MainMenuScene
{

    public static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var menu = scene.CreateObject("MainMenu");
        var load = menu.AddComponent<Load>();
        var gate = menu.AddComponent<ButtonGate>();
        var taps = menu.AddComponent<ButtonTaps>();
        var toggles = menu.AddComponent<ShowWhen>();
        taps.Tap = load.BtnSound;

        load.mainSound = SoundClips.AddSource(scene.CreateObject("MenuMusic"), SoundClips.MenuMusic);
        load.tapsound = SoundClips.AddSource(scene.CreateObject("TapSound"), SoundClips.Tap);
        // Must follow the assignment of mainSound, since the source itself is added to the list
        // here.
        menu.AddComponent<PlayOnStart>().Sources.Add(load.mainSound);

        MenuBackdrop.Build(scene, TimeOfDay.Dusk);
        var ui = UiKit.Canvas(scene, "Menu UI");
        ui.Color = MenuBackdrop.Dimmed;
        UiKit.Label(ui, "Title", "BUSLINE", 0.5f, 0f, 0, 70, 700, 110, 96, UiKit.Accent, bold: true);
        UiKit.Label(ui, "Subtitle", "city bus driver", 0.5f, 0f, 0, 190, 500, 36, UiKit.BodySize, UiKit.TextDim);

        var main = new List<Button>();
        // Puts a button on the list that is guarded at the end, and gives it the tap sound unless
        // tap is false, as it is for the toggles and control schemes. A menu button made without
        // it would stay pressable behind an open dialog.
        Button Add(Button b, bool tap = true)
        {
            main.Add(b);
            if (tap) taps.Add(b);
            return b;
        }

        Add(UiKit.Button(ui, "Play", Key.Enter, 0.5f, 0.5f, 0, -20, 360, 100, UiKit.Accent, UiKit.TextOnAccent)
            .Bind(load, nameof(Load.Btn)));

        // Music and sound: each toggle is two buttons in one place, the one shown offering the other state.
        int music = runtime.Prefs.GetInt(PrefKeys.Music);
        load.musciOffBtn = Add(UiKit.Button(ui, "Music: on", Key.M, 0f, 0.5f, 40, -40, 250, name: "MusicOff", color: UiKit.Neutral)
            .Bind(load, nameof(Load.musicdno)), tap: false).Owner;
        load.musciOnBtn = Add(UiKit.Button(ui, "Music: off", Key.M, 0f, 0.5f, 40, -40, 250, name: "MusicOn", color: UiKit.Danger)
            .Bind(load, nameof(Load.musicyes)), tap: false).Owner;
        load.soundOffBtn = Add(UiKit.Button(ui, "Sound: on", Key.S, 0f, 0.5f, 40, 40, 250, name: "SoundOff", color: UiKit.Neutral)
            .Bind(load, nameof(Load.soundno)), tap: false).Owner;
        load.soundOnBtn = Add(UiKit.Button(ui, "Sound: off", Key.S, 0f, 0.5f, 40, 40, 250, name: "SoundOn", color: UiKit.Danger)
            .Bind(load, nameof(Load.soundyes)), tap: false).Owner;
        load.musciOffBtn.SetActive(music != 1);
        load.musciOnBtn.SetActive(music == 1);
        load.soundOffBtn.SetActive(!runtime.Audio.GlobalPause);
        load.soundOnBtn.SetActive(runtime.Audio.GlobalPause);
        // These conditions read the live volume and pause state, not the stored preference used
        // above. Each pair is complementary, which matters because both buttons share a place and
        // a key: two active at once would both answer M or S.
        toggles.Add(load.musciOffBtn, () => load.mainSound.Volume > 0);
        toggles.Add(load.musciOnBtn, () => load.mainSound.Volume <= 0);
        toggles.Add(load.soundOffBtn, () => !runtime.Audio.GlobalPause);
        toggles.Add(load.soundOnBtn, () => runtime.Audio.GlobalPause);

        UiKit.Label(ui, "ControlsCaption", "Controls", 0.5f, 0.5f, 0, 150, 400, 34, UiKit.BodySize, UiKit.TextDim);
        // Both 0 and 1 light Steering, so it is the scheme shown when nothing was chosen. 2 lights
        // Buttons, 3 Tilt, and any other value leaves all three plain.
        int control = runtime.Prefs.GetInt(PrefKeys.Control);
        (load.steeringClick, load.steeringUnclik) = Scheme(ui, load, "Steering", Key.Digit1, -220, nameof(Load.steeringClickbutton), control is 1 or 0, Add);
        (load.leftrigtClick, load.leftrightUnclick) = Scheme(ui, load, "Buttons", Key.Digit2, 0, nameof(Load.lefrightClickbutton), control == 2, Add);
        (load.tiltClick, load.tiltUnclick) = Scheme(ui, load, "Tilt", Key.Digit3, 220, nameof(Load.tiltClickbutton), control == 3, Add);

        Add(UiKit.Button(ui, "Settings", Key.O, 1f, 0.5f, -40, -120, 250, color: UiKit.Neutral).Bind(load, nameof(Load.SettingPANEL)));
        Add(UiKit.Button(ui, "More games", Key.G, 1f, 0.5f, -40, -40, 250, color: UiKit.Neutral).Bind(load, nameof(Load.moregame)));
        Add(UiKit.Button(ui, "Rate us", Key.R, 1f, 0.5f, -40, 40, 250, color: UiKit.Neutral).Bind(load, nameof(Load.rateus)));
        Add(UiKit.Button(ui, "Exit", Key.Q, 1f, 0.5f, -40, 120, 250, color: UiKit.Danger).Bind(load, nameof(Load.ExitPaneL)));
        UiKit.Label(ui, "BackHint", "Esc: leave the game", 0.5f, 1f, 0, -30, 500, 30, UiKit.SmallSize, UiKit.TextDim);

        load.settingPanel = SettingsScreen.Build(scene, taps.Add);
        // Two fields of Load refer to the same panel, so both must be set together if it is
        // replaced.
        load.ExitPanel = load.PanelExit = ExitPanel(scene, load, taps);
        gate.AddDialog(load.settingPanel);
        gate.AddDialog(load.ExitPanel);
        // The panels' own buttons are not on the list. Exit and the exit panel's Quit both answer
        // Q, so Exit has to be held back while that panel is open.
        foreach (var b in main) gate.Guard(b);
    }

    /// <summary>
    /// Makes two buttons over each other with the same key and method, differing in look, and
    /// activates one by chosen. The highlighted one comes first in the result, matching the Click
    /// and Unclick (or Unclik) fields it is assigned to.
    /// </summary>
    private static (SceneObject Highlighted, SceneObject Plain) Scheme(Panel ui, Load load, string label, Key key,
        float x, string method, bool chosen, Func<Button, bool, Button> add)
    {
        var plain = add(UiKit.Button(ui, label, key, 0.5f, 0.5f, x, 210, 200, name: label + "Plain", color: UiKit.Neutral)
            .Bind(load, method), false);
        var lit = add(UiKit.Button(ui, label, key, 0.5f, 0.5f, x, 210, 200, name: label + "Chosen", color: UiKit.Primary)
            .Bind(load, method), false);
        UiKit.Outline(lit);
        lit.Owner.SetActive(chosen);
        plain.Owner.SetActive(!chosen);
        return (lit.Owner, plain.Owner);
    }

    /// <summary>
    /// Builds the leave dialog, hidden until something activates it; Close hides it again, while
    /// Quit goes to Load.Exit.
    /// </summary>
    private static SceneObject ExitPanel(Scene scene, Load load, ButtonTaps taps)
    {
        var root = UiKit.Canvas(scene, "ExitPanel", UiKit.PanelLayer);
        var cover = UiKit.Cover(root, "Dim");
        var box = UiKit.Panel(cover, "Dialog", 0.5f, 0.5f, 0, 0, 600, 300);
        UiKit.Label(box, "Title", "Leave Busline?", 0.5f, 0f, 0, 60, 500, 50, UiKit.HeadingSize, bold: true);
        var note = UiKit.Label(box, "Note", "", 0.5f, 0f, 0, 115, 540, 34, UiKit.BodySize, UiKit.TextDim);
        var obj = root.Owner;
        // Said as it is: saved, kept in memory only, or failing to save right now.
        var prefs = scene.Runtime.Prefs;
        // The order of the tests decides the message: a save problem comes first, even without a
        // file path, then memory-only running, and the reassuring text is left for when neither
        // applies. As a function it can report a problem that arises after the menu was built.
        obj.AddComponent<LiveText>().Add(note, () =>
            prefs.SaveProblem is { } why ? $"Not saved ({why}): leaving now loses this run's progress."
            : prefs.FilePath == null ? "This run keeps its progress in memory only."
            : "Your coins and buses are saved.");
        var close = UiKit.Button(box, "Close", Key.X, 0.5f, 1f, -130, -60, 220, color: UiKit.Neutral);
        close.OnClick(() => obj.SetActive(false));
        var quit = UiKit.Button(box, "Quit", Key.Q, 0.5f, 1f, 130, -60, 220, color: UiKit.Danger).Bind(load, nameof(Load.Exit));
        taps.Add(close);
        taps.Add(quit);
        obj.SetActive(false);
        return obj;
    }
}
