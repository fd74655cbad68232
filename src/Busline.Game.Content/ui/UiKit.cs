using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The game's look for screens built in code: one palette, rounded touch-size buttons that show their keyboard
/// shortcut on the face, and a root canvas per layer (0 scene UI, 10 panels over it, 100 loading screen).
/// Every builder takes the parent widget and a placement (anchor ax/ay as fractions of the parent, offset x/y,
/// size w/h in canvas units) and returns the engine widget, so callers keep full control afterwards.
/// </summary>
public static class UiKit
{
    public const int SceneLayer = 0;
    public const int PanelLayer = 10;
    public const int LoadingLayer = 100;

    /// <summary>Below this a finger misses; every button is at least this tall.</summary>
    public const float TouchSize = 56;
    public const float ButtonHeight = 64;
    public const float Radius = 14;

    public const float TitleSize = 64;
    public const float HeadingSize = 36;
    public const float BodySize = 24;
    public const float SmallSize = 18;

    public static readonly Rgba Backdrop = Rgba.Hex(0x121722);
    public static readonly Rgba Surface = Rgba.Hex(0x1E2636, 240);
    public static readonly Rgba SurfaceRaised = Rgba.Hex(0x2A3448);
    public static readonly Rgba Dim = Rgba.Hex(0x000000, 170);
    public static readonly Rgba Primary = Rgba.Hex(0x2F80ED);
    public static readonly Rgba Accent = Rgba.Hex(0xF6B819);
    public static readonly Rgba Success = Rgba.Hex(0x2FA860);
    public static readonly Rgba Danger = Rgba.Hex(0xD64541);
    public static readonly Rgba Neutral = Rgba.Hex(0x4A5568);
    public static readonly Rgba Highlight = Rgba.Hex(0xFFD84D);
    public static readonly Rgba Text = Rgba.White;
    public static readonly Rgba TextOnAccent = Rgba.Hex(0x1A1A1A);
    public static readonly Rgba TextDim = Rgba.Hex(0xB4BDCC);

    /// <summary>A root widget covering the whole canvas on a layer; it takes no presses itself.</summary>
    public static Panel Canvas(Scene scene, string name, int layer = SceneLayer)
    {
        var obj = scene.CreateObject(name);
        var p = obj.AddComponent<Panel>();
        p.Stretch();
        p.Color = Rgba.Transparent;
        p.BlocksPointer = false;
        p.Layer = layer;
        return p;
    }

    /// <summary>A rounded panel; it swallows presses so nothing behind it reacts.</summary>
    public static Panel Panel(Widget parent, string name, float ax, float ay, float x, float y, float w, float h,
        Rgba? color = null, float radius = Radius)
    {
        var p = parent.Owner.CreateChild(name).AddComponent<Panel>();
        p.At(ax, ay, x, y, w, h);
        p.Color = color ?? Surface;
        p.CornerRadius = radius;
        return p;
    }

    /// <summary>A full-size panel over the parent (a dimmed backdrop for a dialog, say).</summary>
    public static Panel Cover(Widget parent, string name, Rgba? color = null)
    {
        var p = parent.Owner.CreateChild(name).AddComponent<Panel>();
        p.Stretch();
        p.Color = color ?? Dim;
        return p;
    }

    public static Label Label(Widget parent, string name, string text, float ax, float ay, float x, float y,
        float w, float h, float fontSize = BodySize, Rgba? color = null, TextAlign align = TextAlign.Center,
        bool bold = false)
    {
        var l = parent.Owner.CreateChild(name).AddComponent<Label>();
        l.At(ax, ay, x, y, w, h);
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? Text;
        l.Align = align;
        l.Bold = bold;
        return l;
    }

    /// <summary>
    /// A rounded button with its caption in a child label named "Text"; a shortcut key is shown on the face as
    /// "Caption [Key]". Height is raised to the touch size when asked for less.
    /// </summary>
    public static Button Button(Widget parent, string label, Key shortcut, float ax, float ay, float x, float y,
        float w, float h = ButtonHeight, Rgba? color = null, Rgba? textColor = null, string? name = null)
    {
        var b = parent.Owner.CreateChild(name ?? label).AddComponent<Button>();
        b.At(ax, ay, x, y, Math.Max(w, TouchSize), Math.Max(h, TouchSize));
        var c = color ?? Primary;
        b.Color = c;
        b.PressedColor = c.Scaled(0.7f);
        b.CornerRadius = Radius;
        b.Shortcut = shortcut;
        var text = b.Owner.CreateChild("Text").AddComponent<Label>();
        text.Stretch(6);
        text.FontSize = h >= ButtonHeight ? BodySize : SmallSize + 2;
        text.Bold = true;
        text.Color = textColor ?? Text;
        text.Text = Caption(label, shortcut);
        return b;
    }

    /// <summary>
    /// A button pressed by a rebindable action (see <c>DriverActions</c>); its face shows the key the action is
    /// bound to now, and follows a rebinding at once. <paramref name="alsoKey"/> names a fixed key shown beside it.
    /// </summary>
    public static Button Button(Widget parent, string label, InputAction action, float ax, float ay, float x, float y,
        float w, float h = ButtonHeight, Rgba? color = null, Rgba? textColor = null, string? name = null, string? alsoKey = null)
    {
        var b = Button(parent, label, Key.None, ax, ay, x, y, w, h, color, textColor, name);
        b.Action = action;
        var caption = b.Owner.AddComponent<ActionCaption>();
        caption.Label = label;
        caption.AlsoKey = alsoKey;
        caption.Refresh();
        return b;
    }

    /// <summary>A button's caption label (the child "Text").</summary>
    public static Label? ButtonLabel(Button b) => b.Owner.FindChild("Text")?.GetComponent<Label>();

    /// <summary>Changes a button's caption, keeping its shortcut on the face.</summary>
    public static void SetCaption(Button b, string label)
    {
        if (b.Owner.GetComponent<ActionCaption>() is { } action)
        {
            action.Label = label;
            action.Refresh();
            return;
        }
        var l = ButtonLabel(b);
        if (l != null) l.Text = Caption(label, b.Shortcut);
    }

    /// <summary>A bar; interactable sliders are draggable, others serve as progress bars.</summary>
    public static Slider Slider(Widget parent, string name, float ax, float ay, float x, float y, float w,
        float h = 28, bool interactable = true, Rgba? fill = null)
    {
        var s = parent.Owner.CreateChild(name).AddComponent<Slider>();
        s.At(ax, ay, x, y, w, h);
        s.Interactable = interactable;
        s.FillColor = fill ?? Accent;
        s.Track = SurfaceRaised;
        return s;
    }

    /// <summary>A ring drawn around a chosen button (the selected control scheme, say); inactive until shown.</summary>
    public static Panel Outline(Widget around, string name = "Highlight", float pad = 6)
    {
        var p = around.Owner.CreateChild(name).AddComponent<Panel>();
        p.Stretch(-pad);
        p.Color = Rgba.Transparent;
        p.Outline = Highlight;
        p.CornerRadius = Radius + pad;
        p.BlocksPointer = false;
        return p;
    }

    public static string Caption(string label, Key shortcut) =>
        shortcut == Key.None ? label : $"{label} [{KeyName(shortcut)}]";

    public static string KeyName(Key k) => KeyNames.Name(k);

    /// <summary>
    /// The loading screen shared by the scenes that leave through it: a root object carrying the
    /// <see cref="LoadingScreenControl"/>, and its panel (inactive until a load begins) on the loading layer.
    /// </summary>
    public static LoadingScreenControl LoadingPanel(Scene scene, string tip = "Tip: hold the bus inside the stop zone until its countdown ends.")
    {
        var control = scene.CreateObject("LoadingScreenControl").AddComponent<LoadingScreenControl>();
        var root = Canvas(scene, "LoadingScreen", LoadingLayer);
        root.Color = Backdrop;
        root.BlocksPointer = true;
        Label(root, "Title", "BUSLINE", 0.5f, 0.5f, 0, -150, 800, 90, TitleSize, Accent, bold: true);
        Label(root, "Loading", "Loading...", 0.5f, 0.5f, 0, -40, 600, 50, HeadingSize);
        var bar = Slider(root, "Progress", 0.5f, 0.5f, 0, 30, 640, 30, interactable: false);
        var text = Label(root, "Text", tip, 0.5f, 0.5f, 0, 110, 900, 40, BodySize, TextDim);
        control.loadingScreenObj = root.Owner;
        control.slider = bar;
        control.text = text;
        root.Owner.SetActive(false);
        return control;
    }
}
