/*
 * Opens one window and, inside it, optionally saves pictures of the buses, then prints a Markdown
 * table of the CPU time a gameplay frame takes under three pairs of hour and weather. Run owns the
 * window and the fonts; each picture and each measurement makes its own runtime and renderer and
 * disposes them before the next begins. The goal is printed under the table for a reader to judge:
 * the exit code tells only whether the window opened.
 */
using System.Numerics;
using Busline.Desktop.Ads;
using Busline.Desktop.Cli;
using Busline.Desktop.Input;
using Busline.Desktop.Rendering;
using Busline.Desktop.Ui;
using Busline.Engine;
using Busline.Game;
using Busline.Game.City;
using Busline.Game.Scenes;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// The cost of the hour and the weather, and the pictures of the buses. Needs a display (run it under
/// xvfb-run -a -s "-screen 0 1280x720x24"): `looks` measures the busiest level's gameplay frame at noon in clear
/// weather against the same frame at night in rain, in one window, the two taking turns; `looks DIR` also saves
/// each bus from the front, the side and the back as DIR/bus-N-front.png and so on.
/// </summary>
internal static class LooksRun
{
    public const string Verb = "looks";
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// In frames, except Rounds: three cases over three rounds of 150 + 400 frames make 4950 drawn
    /// frames.
    /// </summary>
    private const int Warmup = 150, Measured = 400, Rounds = 3;

    public static int Run(string[] args)
    {
        if (!Desktop.App.WindowOpener.Open(Width, Height, "Busline looks", MsaaMode.Off, 0, Log.InMemory(), out _))
        {
            Console.Error.WriteLine("looks: no window could be opened (run it under xvfb-run)");
            return 1;
        }
        // Zero lifts raylib's frame rate cap, so EndDrawing does not wait to hold a rate while CPU
        // time is being counted.
        Raylib.SetTargetFPS(0);
        var fonts = FontSet.Load(Log.InMemory());
        try
        {
            if (args.Length > 0) Shots(args[0], fonts);
            Budget(fonts);
        }
        finally
        {
            // The fonts go first, while the window and its graphics context still exist.
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Budget(FontSet fonts)
    {
        // The sort is stable, so among levels with equally many traffic cars the earliest in the
        // table wins.
        int busiest = LevelTable.All.OrderByDescending(l => l.TrafficCars).First().Index;
        // The first entry is the baseline that the last column divides by, so noon in clear
        // weather must stay first.
        var cases = new (TimeOfDay Time, Weather Weather)[] { (TimeOfDay.Noon, Weather.Clear), (TimeOfDay.Night, Weather.Rain), (TimeOfDay.Dusk, Weather.Clear) };
        var cpu = cases.ToDictionary(c => c, _ => new List<double>());
        // The rounds are the outer loop, so a slow drift of the machine falls on all cases alike
        // instead of on whichever would run last.
        for (int round = 0; round < Rounds; round++)
            foreach (var c in cases)
                cpu[c].Add(GameplayCpu(fonts, busiest, c.Time, c.Weather));
        double noon = cpu[cases[0]].Average();
        Console.WriteLine($"gameplay frame of level {busiest + 1} (the busiest), {Width}x{Height}, render scale as the program starts, vsync off; " +
            $"CPU ms a frame, all threads, {Measured} frames after {Warmup}, {Rounds} rounds taking turns:");
        Console.WriteLine("| hour, weather | CPU ms a frame (each round) | mean | against noon, clear |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var c in cases)
        {
            var list = cpu[c];
            Console.WriteLine($"| {c.Time.ToString().ToLowerInvariant()}, {c.Weather.ToString().ToLowerInvariant()} | {string.Join(" / ", list.Select(x => x.ToString("F2")))} | {list.Average():F2} | {list.Average() / noon:F2} |");
        }
        Console.WriteLine("goal: night in rain <= 1.2 x noon in clear weather.");
    }

    /// <summary>
    /// Returns process CPU time per measured frame, summed over all threads, so it can exceed the
    /// time on the clock: 2400 ms over 400 frames gives 6 ms. The atmosphere and the level are set
    /// before Start, so they are in place when the scene is built.
    /// </summary>
    private static double GameplayCpu(FontSet fonts, int level, TimeOfDay time, Weather weather)
    {
        var runtime = new Runtime(new RuntimeOptions { ErrorPolicy = ScriptErrorPolicy.LogAndContinue });
        runtime.AddService(new AtmosphereOverride { TimeOfDay = time, Weather = weather });
        runtime.Prefs.SetInt(PrefKeys.LS, level);
        runtime.Prefs.SetInt(PrefKeys.OL, level);
        GameScenes.Register(runtime);
        AdSetup.Attach(runtime, AdsMode.NoFill);
        var renderer = new Renderer(runtime, fonts);
        var input = new RaylibInput();
        try
        {
            runtime.Start(runtime.Scenes.IndexOf(SceneIds.GameplayName));
            // The step is a fixed 1/60 s however fast frames are drawn, so every case covers the
            // same game time: 2.5 s of warm-up, then about 6.7 s measured.
            void Frame()
            {
                input.Fill(runtime.Input);
                runtime.Step(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw(input.Pointer, input.PointerHeld, input.PointerPressed, input.PointerReleased, 1f / 60f);
                Raylib.EndDrawing();
            }
            for (int i = 0; i < Warmup; i++) Frame();
            var before = Environment.CpuUsage.TotalTime;
            for (int i = 0; i < Measured; i++) Frame();
            return (Environment.CpuUsage.TotalTime - before).TotalMilliseconds / Measured;
        }
        finally
        {
            renderer.Dispose();
            runtime.Dispose();
        }
    }

    /// <summary>Each bus on a plain yard at noon, from three sides.</summary>
    private static void Shots(string folder, FontSet fonts)
    {
        Directory.CreateDirectory(folder);
        for (int bus = 0; bus < BusCatalog.Count; bus++)
        {
            var look = BusCatalog.Look(bus);
            float l = look.Length;
            // Eye positions grow with the bus's length to keep long buses in the picture: at
            // length 12 the front eye stands at z = 14 and the side eye at x = 15.4.
            var views = new (string Name, Vector3 Eye, Vector3 At)[]
            {
                ("front", new Vector3(-4.5f, 2.6f, l / 2 + 8f), new Vector3(0, 1.8f, l * 0.1f)),
                ("side", new Vector3(l * 0.95f + 4f, 2.4f, l * 0.05f), new Vector3(0, 1.7f, 0)),
                ("rear", new Vector3(3.8f, 3f, -l / 2 - 8.5f), new Vector3(0, 1.8f, -l * 0.1f)),
            };
            foreach (var (name, eye, at) in views)
            {
                // The scene lambda captures this copy, because a for loop's variable is shared by
                // all its iterations and would change under a lambda that runs later.
                int index = bus;
                var runtime = new Runtime(new RuntimeOptions { ErrorPolicy = ScriptErrorPolicy.LogAndContinue });
                runtime.Scenes.Add("yard", scene => Yard(scene, index, eye, at));
                var renderer = new Renderer(runtime, fonts);
                try
                {
                    runtime.Start();
                    Image shot = default;
                    for (int i = 0; i < 4; i++)
                    {
                        runtime.Step(1f / 60f);
                        Raylib.BeginDrawing();
                        renderer.Draw(Vector2.Zero, false, false, false, 1f / 60f);
                        if (i == 3)
                        {
                            // Raylib queues draw calls, so the batch is flushed before the pixels
                            // are read. The read comes before EndDrawing, which swaps the buffers
                            // and may leave other contents behind.
                            Rlgl.DrawRenderBatchActive();
                            shot = Raylib.LoadImageFromScreen();
                        }
                        Raylib.EndDrawing();
                    }
                    string path = Path.Combine(folder, $"bus-{bus + 1}-{name}.png");
                    Raylib.ExportImage(shot, path);
                    // The image is native memory that the garbage collector does not free.
                    Raylib.UnloadImage(shot);
                    Console.WriteLine($"saved {path} ({BusCatalog.Name(bus)}, {name})");
                }
                finally
                {
                    renderer.Dispose();
                    runtime.Dispose();
                }
            }
        }
    }

    private static void Yard(Scene scene, int bus, Vector3 eye, Vector3 at)
    {
        scene.CreateObject("Atmosphere").AddComponent<Atmosphere>().Set(TimeOfDay.Noon, Weather.Clear);
        var ground = scene.CreateObject("Yard");
        var g = ground.AddComponent<Visual>();
        g.Shape = ShapeKind.Plane;
        g.Size = new Vector3(200, 0, 200);
        g.Color = new Rgba(120, 124, 118);
        BusCatalog.BuildModel(scene, null, bus);
        var camera = scene.CreateObject("Camera");
        camera.Placement.Position = eye;
        var d = Vector3.Normalize(at - eye);
        // Turns the view direction into pitch and yaw in degrees. Looking down gives a positive
        // pitch, and looking along +Z gives yaw 0. For the rear view of a bus 12 long, the
        // direction before scaling is (-3.8, -1.2, 13.3), which gives a pitch of about 5 and a yaw
        // of about -16. The eye and the target must differ, or the normalized vector is NaN.
        camera.Placement.Rotation = Euler.ToQuaternion(-MathF.Asin(d.Y) * 180f / MathF.PI, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0);
        var lens = camera.AddComponent<CameraLens>();
        lens.FieldOfView = 50f;
    }
}
