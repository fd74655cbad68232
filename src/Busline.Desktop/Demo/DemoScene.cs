/*
 * Puts the demo together in code: the street first, then a driven bus and a parked one, people,
 * two cameras and the on-screen controls. Register files Build under the scene's name with the
 * runtime. Build connects the components by hand: the driver gets the bus parts and sounds,
 * DemoCamera gets the bus to follow and the minimap camera to move, and the controls get both the
 * driver and the camera. That is why Ui comes last. The private helpers each add one kind of
 * object with its components.
 */
using System.Numerics;
using Busline.Engine;
using static Busline.Desktop.Demo.DemoParts;

namespace Busline.Desktop.Demo;

/// <summary>
/// The renderer's own test scene, "demo": a street with a bus that stops at a shelter, people, a camera, a
/// minimap and a few buttons. Registered after the game's scenes, so <c>--start-scene demo</c> opens it.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Register(Runtime runtime) => runtime.Scenes.Add(Name, Build);

    public static void Build(Scene scene)
    {
        DemoStreet.Build(scene);

        // x is the middle of the +x half of the road. The driver changes only z, so the bus keeps
        // to this lane, and after its first run it starts over from StartZ rather than from -30.
        var busRoot = Group(scene, null, "Bus", new Vector3(DemoStreet.RoadHalfWidth / 2, 0, -30f));
        busRoot.Tag = "Player";
        var parts = DemoBusModel.Build(scene, busRoot, new Rgba(236, 128, 32));
        var driver = busRoot.AddComponent<DemoBusDriver>();
        // The driver's OnFrame uses Parts without a null check, so they are assigned while the
        // scene is still being built.
        driver.Parts = parts;
        // The engine clip loops from activation and the driver only shifts its pitch; the two door
        // clips wait for SetDoors to play them.
        driver.Engine = Sound(busRoot, Audio.ClipNames.Engine, loop: true, volume: 0.6f);
        driver.Engine.PlayOnActivate = true;
        driver.DoorOpen = Sound(busRoot, Audio.ClipNames.DoorOpen, loop: false, volume: 1f);
        driver.DoorClose = Sound(busRoot, Audio.ClipNames.DoorClose, loop: false, volume: 1f);

        // Turned to face -z in the other half of the road. It gets no driver, so the returned
        // parts are not kept.
        var parked = Group(scene, null, "Parked bus", new Vector3(-DemoStreet.RoadHalfWidth / 2, 0, 58f), yaw: 180);
        DemoBusModel.Build(scene, parked, new Rgba(40, 120, 200));

        Walker(scene, "Walker", new Vector3(DemoStreet.RoadHalfWidth + 2.2f, 0.14f, 0), new Rgba(220, 60, 70), -25, 35, 1.4f);
        Walker(scene, "Jogger", new Vector3(-DemoStreet.RoadHalfWidth - 2.4f, 0.14f, 20), new Rgba(60, 170, 220), -60, 70, 2.6f);
        Standing(scene, "Waiting 1", new Vector3(DemoStreet.RoadHalfWidth + 3.3f, 0.14f, DemoStreet.StopZ + 0.6f), new Rgba(250, 200, 60), -90);
        Standing(scene, "Waiting 2", new Vector3(DemoStreet.RoadHalfWidth + 2.6f, 0.14f, DemoStreet.StopZ - 1.2f), new Rgba(120, 200, 110), -70);

        var cam = scene.CreateObject("Main camera");
        var lens = cam.AddComponent<CameraLens>();
        lens.FieldOfView = 55;
        lens.Far = 500;
        // DemoCamera holds this camera 60 m above the bus, looking straight down, so it needs no
        // position here.
        var mini = scene.CreateObject("Minimap camera");
        var miniLens = mini.AddComponent<CameraLens>();
        miniLens.Orthographic = true;
        miniLens.OrthographicSize = 32;
        miniLens.Depth = 1;
        miniLens.DrawSky = false;
        miniLens.Background = new Rgba(26, 30, 38);
        // Fractions of the screen: 0.775 + 0.2 leaves a margin of 0.025 at the right edge.
        miniLens.Viewport = new RectF(0.775f, 0.035f, 0.2f, 0.3f);
        var camera = cam.AddComponent<DemoCamera>();
        camera.Target = busRoot;
        camera.Minimap = mini;

        Ui(scene, driver, camera);
    }

    private static void Walker(Scene scene, string name, Vector3 at, Rgba shirt, float from, float to, float speed)
    {
        var o = scene.CreateObject(name);
        o.Placement.Position = at;
        Figure(o, shirt);
        o.AddComponent<AnimationParameters>();
        var w = o.AddComponent<DemoWalker>();
        w.FromZ = from;
        w.ToZ = to;
        w.Speed = speed;
    }

    /// <summary>
    /// Same figure as a walker but without a DemoWalker, so it is given a fixed yaw instead of a
    /// range and a speed.
    /// </summary>
    private static void Standing(Scene scene, string name, Vector3 at, Rgba shirt, float yaw)
    {
        var o = scene.CreateObject(name);
        o.Placement.Position = at;
        o.Placement.LocalEulerAngles = new Vector3(0, yaw, 0);
        Figure(o, shirt);
        o.AddComponent<AnimationParameters>();
    }

    private static void Figure(SceneObject o, Rgba shirt)
    {
        var v = o.AddComponent<Visual>();
        v.Shape = ShapeKind.Person;
        v.Size = new Vector3(0.55f, 1.75f, 0.32f);
        // Half the height of 1.75 m, which lifts the shape so that the object's own position is at
        // the feet.
        v.Offset = new Vector3(0, 0.875f, 0);
        v.Color = shirt;
    }

    private static void Ui(Scene scene, DemoBusDriver bus, DemoCamera camera)
    {
        var ui = scene.CreateObject("Demo UI");
        var controls = ui.AddComponent<DemoControls>();
        controls.Bus = bus;
        controls.Camera = camera;
        controls.Tap = Sound(ui, Audio.ClipNames.Tap, loop: false, volume: 1f);
        var music = Sound(ui, Audio.ClipNames.MenuMusic, loop: true, volume: 0.35f);
        music.PlayOnActivate = true;

        var title = scene.CreateObject("Title", ui);
        var titlePanel = title.AddComponent<Panel>();
        titlePanel.At(0, 0, 24, 24, 470, 92);
        titlePanel.Pivot = Vector2.Zero;
        titlePanel.Color = new Rgba(16, 22, 34, 200);
        titlePanel.CornerRadius = 14;
        titlePanel.Outline = new Rgba(255, 255, 255, 40);
        AddLabel(scene, title, "Busline · renderer demo", 30, true, new Vector2(0, -16), new Vector2(-40, 40), TextAlign.Left);
        AddLabel(scene, title, "Low-poly street, baked scenery, walkers → minimap", 17, false, new Vector2(0, 22), new Vector2(-40, 26), TextAlign.Left)
            .Color = new Rgba(200, 214, 236);

        // The four arrays run in parallel: entry i of each describes button i, so a new button
        // needs an entry in all of them, in the same place.
        string[] faces = { "Doors [D]", "Camera [C]", "Pause [P]", "Quit [Esc]" };
        string[] methods = { nameof(DemoControls.Doors), nameof(DemoControls.SwitchCamera), nameof(DemoControls.Pause), nameof(DemoControls.Quit) };
        // Quit has no shortcut here because DemoControls.OnFrame already quits on the back input.
        Key[] keys = { Key.D, Key.C, Key.P, Key.None };
        Rgba[] colours = { new(44, 150, 90), new(44, 120, 220), new(230, 150, 40), new(210, 70, 70) };
        for (int i = 0; i < faces.Length; i++)
        {
            var b = scene.CreateObject(faces[i], ui);
            var button = b.AddComponent<Button>();
            // Laid out from the right edge: the last button sits at -24 and each earlier one 196
            // further left, so the first is at -612. With a width of 180 that leaves gaps of 16.
            button.At(1f, 1f, -24 - (faces.Length - 1 - i) * 196, -28, 180, 64);
            button.Pivot = new Vector2(1f, 1f);
            button.Color = colours[i];
            button.PressedColor = colours[i].Scaled(0.7f);
            button.CornerRadius = 16;
            button.Shortcut = keys[i];
            // The button finds its action by method name; nameof above makes the compiler catch a
            // name that no longer exists.
            button.Bind(controls, methods[i]);
            AddLabel(scene, b, faces[i], 24, true, Vector2.Zero, Vector2.Zero, TextAlign.Center);
        }

        var speed = scene.CreateObject("Speed", ui);
        var speedPanel = speed.AddComponent<Panel>();
        speedPanel.At(0, 1, 24, -28, 250, 64);
        speedPanel.Pivot = new Vector2(0, 1);
        speedPanel.Color = new Rgba(16, 22, 34, 200);
        speedPanel.CornerRadius = 14;
        controls.SpeedLabel = AddLabel(scene, speed, "0 km/h", 22, true, new Vector2(0, -12), new Vector2(-30, 30), TextAlign.Left);
        var bar = scene.CreateObject("Speed bar", speed).AddComponent<Slider>();
        // Anchored to both sides of the panel but to a single height, so the width follows the
        // panel (250 - 30 = 220) while the height stays 14.
        bar.AnchorMin = new Vector2(0, 0.5f);
        bar.AnchorMax = new Vector2(1, 0.5f);
        bar.Position = new Vector2(0, 16);
        bar.Size = new Vector2(-30, 14);
        controls.SpeedBar = bar;
    }

    /// <summary>
    /// Adds and sets up a source without starting it; the caller sets PlayOnActivate or calls Play
    /// later. Each call adds another source, so the bus carries three.
    /// </summary>
    private static AudioSource Sound(SceneObject on, string clip, bool loop, float volume)
    {
        var s = on.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        return s;
    }

    /// <summary>
    /// The anchors span the whole parent, so grow is added to the parent's size: -40 in the title
    /// panel, 470 wide, gives 430, and zero fills a button exactly.
    /// </summary>
    private static Label AddLabel(Scene scene, SceneObject parent, string text, float size, bool bold, Vector2 position, Vector2 grow, TextAlign align)
    {
        var l = scene.CreateObject("Label", parent).AddComponent<Label>();
        l.AnchorMin = Vector2.Zero;
        l.AnchorMax = Vector2.One;
        l.Position = position;
        l.Size = grow;
        l.Text = text;
        l.FontSize = size;
        l.Bold = bold;
        l.Align = align;
        return l;
    }
}
