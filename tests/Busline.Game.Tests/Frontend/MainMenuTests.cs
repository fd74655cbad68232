/*
 * Checks the main menu's sound, control, settings, link and exit handling through its Load script,
 * and the camera flight behind the menus. A FrontEndGame already stands in the main menu when its
 * constructor returns, so the tests fetch the script and act straight away. Settings are judged
 * both by what is stored and by what a newly loaded menu makes of it. A script reference belongs
 * to one loaded scene and must be fetched again after a change of scene.
 */
using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Frontend;

[Collection(ScriptStatics.Name)]
public class MainMenuTests
{
    /// <summary>
    /// The four actions write the same "Music" key. Only the music pair sets the volume, and only
    /// soundno ends with the global pause on; the music pair releases it too.
    /// </summary>
    [Theory]
    // action, "Music" written, music volume after (null: unchanged), global pause after
    [InlineData(nameof(Load.musicyes), 2, 1f, false)]
    [InlineData(nameof(Load.musicdno), 1, 0f, false)]
    [InlineData(nameof(Load.soundyes), 2, null, false)]
    [InlineData(nameof(Load.soundno), 1, null, true)]
    public void Music_and_sound_toggles(string action, int music, float? volume, bool paused)
    {
        using var game = new FrontEndGame();
        var load = game.Script<Load>();
        // Start from the opposite pause state, so releasing and setting both show.
        game.Runtime.Audio.GlobalPause = !paused;
        // Halfway between the two values the toggles set, so an untouched volume can be told from
        // a written one.
        load.mainSound.Volume = 0.5f;
        int taps = load.tapsound.PlayCount;

        // The row carries the method's name, so it is called by reflection: the method must stay
        // public, without parameters or overloads. The use of nameof in the rows makes a rename
        // show at compile time.
        typeof(Load).GetMethod(action)!.Invoke(load, null);

        Assert.Equal(music, game.Prefs.GetInt(PrefKeys.Music));
        Assert.Equal(volume ?? 0.5f, load.mainSound.Volume);
        Assert.Equal(paused, game.Runtime.Audio.GlobalPause);
        Assert.Equal(taps + 1, load.tapsound.PlayCount);
    }

    [Fact]
    public void Sound_off_silences_the_next_scenes_until_a_toggle_releases_it()
    {
        using var game = new FrontEndGame();
        var load = game.Script<Load>();
        load.soundno();
        Assert.True(load.soundOnBtn.ActiveSelf);
        Assert.False(load.soundOffBtn.ActiveSelf);

        game.Runtime.Ui.Click(game.Button("Play"));
        game.Frame();
        Assert.Equal(SceneIds.BusSelectionName, game.SceneName);
        var tap = game.Script<CarSelection>().tapsound;
        tap.Play();
        game.Frame();
        // Sound off does not stop a source: it still counts as playing and is merely not audible,
        // in this scene as well.
        Assert.True(tap.IsPlaying);
        Assert.False(game.Runtime.Audio.IsAudible(tap));

        game.GoTo(SceneIds.MainMenuName);
        Assert.True(game.Runtime.Audio.GlobalPause);
        Assert.True(game.Button("SoundOn").Owner.ActiveSelf, "the menu opens showing sound as off");
        // The menu has been loaded anew, so the earlier script is no longer the one on screen.
        game.Script<Load>().soundyes();
        game.Frame();
        Assert.False(game.Runtime.Audio.GlobalPause);
        Assert.True(game.Button("SoundOff").Owner.ActiveSelf);
    }

    [Theory]
    // "Music" before entering (null: absent), music volume on entry
    [InlineData(null, 1f)]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    [InlineData(2, 1f)]
    public void Entering_the_menu_applies_the_stored_music_setting(int? stored, float volume)
    {
        using var game = new FrontEndGame(prefs: p => { if (stored is int v) p.SetInt(PrefKeys.Music, v); });
        var load = game.Script<Load>();
        // An absent key is written as 0 on entry. Only a stored 1 mutes; 0 and 2 both give full
        // volume.
        Assert.Equal(stored ?? 0, game.Prefs.GetInt(PrefKeys.Music));
        Assert.True(game.Prefs.HasKey(PrefKeys.Music));
        Assert.Equal(volume, load.mainSound.Volume);
        Assert.Equal(1f, load.tapsound.Volume);
        // Muted music keeps running at volume 0, so turning it on needs only a change of volume.
        Assert.True(load.mainSound.IsPlaying);
    }

    [Fact]
    public void Music_off_is_kept_on_the_next_menu_entry()
    {
        using var game = new FrontEndGame();
        game.Script<Load>().musicdno();
        // Leaving and coming back builds a new menu, which can know the choice only from the
        // store.
        game.GoTo(SceneIds.BusSelectionName);
        game.GoTo(SceneIds.MainMenuName);
        var load = game.Script<Load>();
        Assert.Equal(0f, load.mainSound.Volume);
        Assert.True(load.musciOnBtn.ActiveSelf, "the toggle offers to turn the music back on");
        Assert.False(load.musciOffBtn.ActiveSelf);
    }

    [Theory]
    // presses in order, "Control" after, the one scheme highlighted
    [InlineData("1", 1, "steering")]
    [InlineData("1,3", 3, "tilt")]
    [InlineData("3,2", 2, "leftright")]
    [InlineData("2,2,1", 1, "steering")]
    public void Exactly_one_control_scheme_is_highlighted(string keys, int control, string chosen)
    {
        using var game = new FrontEndGame();
        var load = game.Script<Load>();
        foreach (var k in keys.Split(','))
            game.Key(Engine.Key.Digit0 + int.Parse(k));

        Assert.Equal(control, game.Prefs.GetInt(PrefKeys.Control));
        var schemes = new Dictionary<string, (SceneObject Lit, SceneObject Plain)>
        {
            ["steering"] = (load.steeringClick, load.steeringUnclik),
            ["leftright"] = (load.leftrigtClick, load.leftrightUnclick),
            ["tilt"] = (load.tiltClick, load.tiltUnclick),
        };
        foreach (var (name, (lit, plain)) in schemes)
        {
            // Both halves of a pair are checked, so a scheme that fails to go dark when another is
            // picked is caught, as in "1,3".
            Assert.Equal(name == chosen, lit.ActiveSelf);
            Assert.Equal(name != chosen, plain.ActiveSelf);
        }
    }

    [Fact]
    public void The_back_key_asks_for_an_ad_each_time_and_opens_the_exit_panel()
    {
        using var game = new FrontEndGame();
        var load = game.Script<Load>();
        int before = game.Networks.Secondary.ShowCalls;
        game.Key(Engine.Key.Escape);
        // Pressed again with the exit panel already open: it asks for another ad and must not
        // quit. Only Q does that.
        game.Key(Engine.Key.Escape);
        Assert.Equal(before + 2, game.Networks.Secondary.ShowCalls);
        Assert.True(load.PanelExit.ActiveSelf);
        Assert.False(game.Runtime.QuitRequested);

        game.Key(Engine.Key.Q);
        Assert.True(game.Runtime.QuitRequested);
    }

    [Fact]
    public void A_dialog_keeps_the_menu_behind_it_from_acting()
    {
        using var game = new FrontEndGame();
        game.Key(Engine.Key.O);
        Assert.True(game.Script<Load>().settingPanel.ActiveSelf);
        // Enter would start the game from the bare menu; with the settings open it must do nothing
        // to the scene. The same key works again once the dialog is closed.
        game.Key(Engine.Key.Enter);
        game.Frame();
        Assert.Equal(SceneIds.MainMenuName, game.SceneName);

        game.Click(game.Object("SettingsPanel").FindChild("Close")!.GetComponent<Button>()!);
        Assert.False(game.Script<Load>().settingPanel.ActiveSelf);
        game.Key(Engine.Key.Enter);
        game.Frame();
        Assert.Equal(SceneIds.BusSelectionName, game.SceneName);
    }

    [Fact]
    public void Settings_show_the_sensitivity_and_the_file_paths_and_store_the_sensitivity()
    {
        using var game = new FrontEndGame();
        var panel = game.Object("SettingsPanel");
        Assert.Contains("memory", panel.FindChild("SavePath")!.GetComponent<Label>()!.Text);
        var slider = panel.FindChild("SteerSens")!.GetComponent<Slider>()!;
        // A scale from 1 to 10 has nine steps, so 5 sits at (5 - 1) / 9 = 4 / 9 and 10 at the
        // right end.
        Assert.Equal(4 / 9f, slider.Value, 3);

        game.Key(Engine.Key.O);
        var r = slider.CanvasRect;
        // One unit inside the right edge, so the press still hits the slider and its value rounds
        // to 10.
        game.Runtime.Input.SetMousePosition(game.Runtime.Ui.CanvasToScreen(new(r.Right - 1, r.Center.Y)));
        game.Runtime.Input.SetMouseButton(0, true);
        game.Frame();
        game.Runtime.Input.SetMouseButton(0, false);
        game.Frame();
        Assert.Equal(10, SettingsStore.Of(game.Runtime).Current.SteeringSensitivity);
        // The sensitivity goes to the settings store and must not appear among the preferences.
        Assert.False(game.Prefs.HasKey(PrefKeys.SteerSens));
        Assert.Equal("10 / 10", panel.FindChild("SensValue")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Store_links_open_as_web_links()
    {
        using var game = new FrontEndGame();
        var load = game.Script<Load>();
        game.Key(Engine.Key.G);
        game.Key(Engine.Key.R);
        // The order matters: G opens the developer link first, then R the store page.
        Assert.Equal(new[] { load.developerLink, load.storePageLink }, game.Links.Opened.Select(u => u.OriginalString));
        Assert.All(game.Links.Opened, u => Assert.Equal("https", u.Scheme));
    }
}

/// <summary>The city flown over behind the menus.</summary>
[Collection(ScriptStatics.Name)]
public class MenuFlightTests
{
    [Fact]
    public void The_camera_comes_to_rest_over_a_menu_left_alone_and_flies_again_at_a_touch()
    {
        using var game = new FrontEndGame();
        var flight = game.Script<MenuFlight>();
        var camera = flight.Owner.Placement;
        var start = camera.Position;
        game.Seconds(5f);
        Assert.NotEqual(start, camera.Position);

        // With the 5 seconds above, the menu has now gone untouched for longer than the rest
        // limit, so the camera must be still.
        game.Seconds(MenuFlight.RestAfterSeconds);
        var rested = camera.Position;
        game.Seconds(2f);
        Assert.Equal(rested, camera.Position);

        // One key press is enough to set the camera moving again and restart the wait.
        game.Key(Key.Down);
        game.Seconds(1f);
        Assert.NotEqual(rested, camera.Position);
        // A mouse moved counts as much as a key.
        game.Seconds(MenuFlight.RestAfterSeconds + 3f);
        rested = camera.Position;
        // Two positions a frame apart make sure of a real movement, wherever the pointer was
        // before.
        game.Runtime.Input.SetMousePosition(new System.Numerics.Vector2(300, 200));
        game.Frame();
        game.Runtime.Input.SetMousePosition(new System.Numerics.Vector2(320, 210));
        game.Seconds(1f);
        Assert.NotEqual(rested, camera.Position);
    }
}
