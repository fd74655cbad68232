/*
 * Builds the success, game-over and pause dialogs once, in the constructor, on a canvas of their
 * own. Each dialog is a box inside a cover, and the cover is what the class exposes, so switching
 * that one object shows or hides the box, its buttons and the dimming together. The buttons call
 * the game manager by method name, except Settings, which opens its screen directly. All three
 * covers start hidden.
 */
using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>The panels that freeze the level: success, game over and pause, each over a dimmed screen.</summary>
internal sealed class EndPanels
{
    public EndPanels(Scene scene, GameManager gm)
    {
        // A root of its own, built after the stop panels: on the same layer it draws above them.
        var root = UiKit.Canvas(scene, "EndPanels", UiKit.PanelLayer);

        var success = Dialog(root, "GameSuccessPanel", "Level complete!", "The passengers are at their stop. +100 coins",
            UiKit.Success);
        // Three 185-wide buttons at -200, 0 and 200 leave gaps of 15 and span 585 of the box's
        // 640; a wider button or a fourth needs new offsets.
        Next = Action(success, "Level list", Key.N, -200, UiKit.Success, gm, nameof(GameManager.Next));
        Action(success, "Retry", Key.R, 0, UiKit.Primary, gm, nameof(GameManager.Retry));
        Action(success, "Home", Key.H, 200, UiKit.Neutral, gm, nameof(GameManager.Home));
        Success = success.Owner.Parent!;

        var over = Dialog(root, "GameOverPanel", "Level failed", LossCause.Unknown, UiKit.Danger);
        Action(over, "Retry", Key.R, -110, UiKit.Primary, gm, nameof(GameManager.Retry));
        Action(over, "Home", Key.H, 110, UiKit.Neutral, gm, nameof(GameManager.Home));
        GameOver = over.Owner.Parent!;
        var cause = GameOver.AddComponent<LossCause>();
        // Found by the name Dialog gives its text label; renaming it there breaks this lookup.
        cause.Body = over.Owner.FindChild("Body")!.GetComponent<Label>();
        Cause = cause;

        var pause = Dialog(root, "PausePanel", "Paused", "The countdown waits for you.", UiKit.Primary);
        // Shares the driving screen's Pause action, so it is built directly: Action takes only a
        // plain key.
        Resume = UiKit.Button(pause, "Resume", DriverActions.Pause, 0.5f, 1, -200, -70, 185, 64, UiKit.Success, alsoKey: "Esc")
            .Bind(gm, nameof(GameManager.Resume));
        Action(pause, "Retry", Key.R, 0, UiKit.Primary, gm, nameof(GameManager.Retry));
        Action(pause, "Home", Key.H, 200, UiKit.Neutral, gm, nameof(GameManager.Home));
        PausePanel = pause.Owner.Parent!;
        Settings = SettingsScreen.Build(scene);
        var settings = UiKit.Button(pause, "Settings", Key.None, 1, 0, -20, 20, 150, 56, UiKit.Neutral, name: "SettingsButton");
        settings.Pivot = new System.Numerics.Vector2(1, 0);
        settings.OnClick(() => Settings.SetActive(true));

        // The source sits on the cover, so the sound plays when the panel is switched on.
        SoundClips.AddSource(Success, SoundClips.Coin).PlayOnActivate = true;
        SoundClips.AddSource(GameOver, SoundClips.Fail).PlayOnActivate = true;
        Success.SetActive(false);
        GameOver.SetActive(false);
        PausePanel.SetActive(false);
    }

    public SceneObject Success { get; }
    public SceneObject GameOver { get; }
    public LossCause Cause { get; }
    public SceneObject PausePanel { get; }
    /// <summary>The settings screen, opened from the pause panel over it.</summary>
    public SceneObject Settings { get; }
    public Button Next { get; }
    public Button Resume { get; }

    /// <summary>
    /// Returns the inner box, for adding buttons; callers reach the cover through the box's parent.
    /// </summary>
    private static Panel Dialog(Panel root, string name, string title, string body, Rgba accent)
    {
        var cover = UiKit.Cover(root, name);
        var box = UiKit.Panel(cover, "Dialog", 0.5f, 0.5f, 0, 0, 640, 330);
        box.Outline = accent;
        UiKit.Label(box, "Title", title, 0.5f, 0, 0, 60, 600, 70, UiKit.TitleSize - 12, accent, bold: true);
        UiKit.Label(box, "Body", body, 0.5f, 0, 0, 135, 600, 40, UiKit.BodySize, UiKit.TextDim);
        return box;
    }

    /// <summary>
    /// The x offset is measured from the middle of the box's bottom edge, negative to the left.
    /// </summary>
    private static Button Action(Panel box, string label, Key key, float x, Rgba colour, GameManager gm, string method)
    {
        var b = UiKit.Button(box, label, key, 0.5f, 1, x, -70, 185, 64, colour);
        b.Bind(gm, method);
        return b;
    }
}
