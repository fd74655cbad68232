using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Busline.Desktop.Rendering;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// `bare-window FILE [--frames N]`: a program with no engine that opens the window the game opens under software
/// GL (1280x720, resizable, the vsync hint, no multisampling), uploads the captured scene's triangles once into
/// static meshes (positions, colours and indices, no copy kept in main memory), and draws them N frames (1800 by
/// default) at 60 a second with raylib's default shader, then the UI's rectangles and texts in one loaded font. The
/// memory bench runs it beside the game as the floor a program drawing the same city pays. It prints, in ms since
/// its process started, when its first frame was drawn and when it had drawn <see cref="SettleFrames"/>.
/// </summary>
internal static class BareWindow
{
    public const string Verb = "bare-window";
    public const int SettleFrames = 300;
    public const string FirstLine = "bare first frame ";
    public const string SettledLine = "bare settled ";

    public static int Run(string[] args)
    {
        int frames = 1800;
        if (args.Length == 3 && args[1] == "--frames" && int.TryParse(args[2], CultureInfo.InvariantCulture, out int f) && f > 0) frames = f;
        else if (args.Length != 1)
        {
            Console.Error.WriteLine($"usage: {Verb} FILE [--frames N]");
            return 2;
        }
        BareScene scene;
        try
        {
            scene = BareScene.Read(args[0]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"{Verb}: cannot read the captured scene {args[0]}: {ex.Message}");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare-window: no window could be opened");
            return 1;
        }
        Raylib.SetTargetFPS(60);
        var meshes = new List<GpuMesh>();
        foreach (var b in scene.Buffers)
        {
            var m = new GpuMesh();
            m.Upload(b, dynamic: false);
            meshes.Add(m);
        }
        // The triangles are on the GPU now; the program keeps none of them.
        scene.Buffers.Clear();
        var material = Raylib.LoadMaterialDefault();
        const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        var font = File.Exists(FontFile) ? Raylib.LoadFontEx(FontFile, 32, null, 0) : Raylib.GetFontDefault();
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Action world = () =>
        {
            foreach (var m in meshes) m.Draw(material);
        };
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            Draw(scene, world, font);
            if (frame == 1) Console.WriteLine(FirstLine + Since(started));
            if (frame == SettleFrames) Console.WriteLine(SettledLine + Since(started));
        }
        foreach (var m in meshes) m.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static string Since(DateTime started) => (DateTime.UtcNow - started).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>One frame: each view cleared and its world drawn under the view's matrices, then the widgets over all.</summary>
    public static void Draw(BareScene scene, Action world, Font font)
    {
        Raylib.BeginDrawing();
        int fbh = Raylib.GetRenderHeight();
        var savedP = Rlgl.GetMatrixProjection();
        var savedM = Rlgl.GetMatrixModelview();
        foreach (var v in scene.Views)
        {
            Raylib.BeginScissorMode(v.X, v.Y, v.W, v.H);
            Rlgl.Viewport(v.X, fbh - (v.Y + v.H), v.W, v.H);
            Raylib.ClearBackground(v.Clear);
            Rlgl.SetMatrixProjection(v.Projection);
            Rlgl.SetMatrixModelView(v.View);
            Rlgl.EnableDepthTest();
            world();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Raylib.EndScissorMode();
        }
        Rlgl.SetMatrixProjection(savedP);
        Rlgl.SetMatrixModelView(savedM);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), fbh);
        if (scene.Views.Count == 0) Raylib.ClearBackground(Color.SkyBlue);
        foreach (var (r, c, radius, text, size) in scene.Widgets)
        {
            if (text != null)
            {
                Raylib.DrawTextEx(font, text, new Vector2(r.X, r.Y + (r.Height - size) / 2), size, 0, c);
                continue;
            }
            float shorter = MathF.Min(r.Width, r.Height);
            if (radius > 0 && shorter > 0) Raylib.DrawRectangleRounded(r, MathF.Min(1, 2 * radius / shorter), 8, c);
            else Raylib.DrawRectangleRec(r, c);
        }
        Raylib.EndDrawing();
    }
}
