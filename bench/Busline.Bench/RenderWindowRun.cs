/*
 * Opens one window, loads the fonts once and takes two scenes through the same sequence in Scene,
 * which returns a table row and leaves a line of detail in Split. The order for a scene is
 * warm-up, timed frames, a split by stage, allocation counts, capture of the reached state for the
 * two bare programs, and last the run with the frame cap. Time measures our renderer and the bare
 * programs alike, so their figures can be compared. Release goes from the inside out: bare meshes,
 * renderer, runtime, fonts, window.
 */
using System.Diagnostics;
using Busline.Desktop;
using Busline.Desktop.Ads;
using Busline.Desktop.Cli;
using Busline.Desktop.Input;
using Busline.Desktop.Rendering;
using Busline.Desktop.Ui;
using Busline.Engine;
using Busline.Game;
using Busline.Game.Scenes;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// The renderer's figures, measured inside one 1280x720 window with vsync off: our whole frame (input, the
/// engine's step, the draw) against the two bare programs on the same draw list, for the bus selection and
/// the gameplay scene; the frame rate the program reaches with its own cap; and what a drawn frame allocates.
/// </summary>
internal static class RenderWindowRun
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// At 1/60 s a step, the warm-up is 3 s of game time and the measurement 10 s.
    /// </summary>
    private const int Warmup = 180, Measured = 600;

    public static IEnumerable<string> Run()
    {
        var lines = new List<string>();
        // The window the game itself would open for this --msaa choice (BUSLINE_BENCH_MSAA: auto, on or off).
        var msaa = Environment.GetEnvironmentVariable("BUSLINE_BENCH_MSAA") switch { "on" => MsaaMode.On, "off" => MsaaMode.Off, _ => MsaaMode.Auto };
        if (!Desktop.App.WindowOpener.Open(Width, Height, "Busline bench", msaa, 0, Log.InMemory(), out _software))
        {
            lines.Add("render: no window could be opened");
            return lines;
        }
        // Zero means no target rate, so raylib adds no waiting of its own to the frame times.
        Raylib.SetTargetFPS(0);
        string gl = Desktop.App.GraphicsInfo.Renderer() ?? "unknown GL";
        var fonts = FontSet.Load(Log.InMemory());
        lines.Add($"GL: {gl}; --msaa {msaa.ToString().ToLowerInvariant()} window, as the program opens it, for ours and both bare programs; vsync off; {Width}x{Height}");
        lines.Add("");
        lines.Add("| scene | ours: frame mean / median / p95 | bare, immediate per item | bare, baked once | CPU ms a frame (all threads): ours / bare immediate / bare baked | CPU ours / bare baked | fps uncapped | fps with the program's cap | draw calls, triangles | allocated per drawn frame |");
        lines.Add("|---|---|---|---|---|---|---|---|---|---|");
        try
        {
            var splits = new List<string>();
            foreach (var scene in new[] { SceneIds.BusSelectionName, SceneIds.GameplayName })
            {
                lines.Add(Scene(scene, fonts));
                // Read at once, because the next call to Scene overwrites it.
                splits.Add(Split);
            }
            lines.Add("");
            lines.AddRange(splits);
        }
        finally
        {
            // Fonts go before the window, since unloading their textures needs the GL context that
            // closes with it.
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        lines.Add("");
        lines.Add("ours = RaylibInput.Fill + Runtime.Step(1/60) + Renderer.Draw (sky, fog shader, baked statics, rebuilt dynamics, UI) + swap, timed frame to frame.");
        lines.Add("bare immediate = the same items as DrawCube/DrawCylinder/DrawSphereEx under each item's matrix, figures as one box, plus the widgets; no engine.");
        lines.Add("bare baked = the very triangles our renderer made, uploaded once into static meshes, default shader, plus the widgets; no engine, no sky, no fog.");
        lines.Add("CPU = the process's CPU time over the measured frames, all threads (the software rasteriser's too), per frame: the figure to trust on a shared machine.");
        lines.Add("goal: ours <= 1.1 x bare baked in CPU; >= 60 fps under Xvfb at 1280x720.");
        return lines;
    }

    private static string Scene(string name, FontSet fonts)
    {
        var runtime = new Runtime(new RuntimeOptions { ErrorPolicy = ScriptErrorPolicy.LogAndContinue });
        GameScenes.Register(runtime);
        // Our own renderer only: the ad overlay is another folder's and is left out of the comparison.
        AdSetup.Attach(runtime, DesktopOptions.Current.Ads);
        var renderer = new Renderer(runtime, fonts);
        var input = new RaylibInput();
        try
        {
            runtime.Start(runtime.Scenes.IndexOf(name));
            void OurFrame()
            {
                input.Fill(runtime.Input);
                runtime.Step(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw(input.Pointer, input.PointerHeld, input.PointerPressed, input.PointerReleased, 1f / 60f);
                Raylib.EndDrawing();
            }
            // Lets JIT compilation, caches and the scene's first frames settle before the clock
            // starts.
            for (int i = 0; i < Warmup; i++) OurFrame();

            var ours = Time(OurFrame, Measured);
            double stepMs = 0, drawMs = 0, swapMs = 0, walk = 0, sync = 0, views = 0, ui = 0;
            var split = new Stopwatch();
            // A separate pass, so that the extra stopwatch reads do not weigh on the timed run
            // above. The scene keeps advancing, so these are later frames than the timed ones.
            for (int i = 0; i < 120; i++)
            {
                split.Restart();
                input.Fill(runtime.Input);
                runtime.Step(1f / 60f);
                stepMs += split.Elapsed.TotalMilliseconds;
                split.Restart();
                Raylib.BeginDrawing();
                renderer.Draw(input.Pointer, input.PointerHeld, input.PointerPressed, input.PointerReleased, 1f / 60f);
                // At this point the draw commands have been issued but GL may still have work
                // pending, which is why EndDrawing gets a figure of its own.
                drawMs += split.Elapsed.TotalMilliseconds;
                walk += renderer.Stats.WalkMs;
                sync += renderer.Stats.SyncMs;
                views += renderer.Stats.ViewsMs;
                ui += renderer.Stats.UiMs;
                split.Restart();
                Raylib.EndDrawing();
                swapMs += split.Elapsed.TotalMilliseconds;
            }
            Split = $"{name}: input and step {stepMs / 120:F2} ms, draw submitted {drawMs / 120:F2} ms (walk and moving geometry {walk / 120:F2}, baked check and upload {sync / 120:F2}, views {views / 120:F2}, UI {ui / 120:F2}), end of frame (GL finishes, swap) {swapMs / 120:F2} ms; "
                + $"{renderer.Stats.StaticVertices:N0} static ({renderer.Stats.StaticVerticesDrawn:N0} drawn over all views) and {renderer.Stats.DynamicVertices:N0} moving vertices, {renderer.Stats.DynamicVisuals} moving visuals, {renderer.Stats.Views} views";
            long bytes = 0;
            for (int i = 0; i < 120; i++)
            {
                input.Fill(runtime.Input);
                runtime.Step(1f / 60f);
                Raylib.BeginDrawing();
                // Counts the current thread only, and brackets Draw alone: the step before it and
                // the swap after it stay out of the figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                renderer.Draw(input.Pointer, input.PointerHeld, input.PointerPressed, input.PointerReleased, 1f / 60f);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Raylib.EndDrawing();
            }
            // Holds the starting count first and the difference afterwards; the one span over 120
            // whole frames takes in input, step, draw and swap.
            long loopBytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) OurFrame();
            loopBytes = GC.GetAllocatedBytesForCurrentThread() - loopBytes;
            var stats = renderer.Stats;
            // Copied here, so the table shows the last uncapped frame of ours and not one from the
            // capped run below.
            int drawCalls = stats.DrawCalls;

            // Captures the state the scene has reached by now; both bare programs then redraw this
            // one still frame, while our own frames were timed with the scene moving.
            var list = RenderDrawList.Capture(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Uploads its meshes on construction, so the window must be open; it is disposed on
            // leaving the try block, ahead of the renderer and the runtime.
            using var bare = new RenderBareDraw(list, fonts);
            for (int i = 0; i < 60; i++) bare.DrawImmediate();
            var immediate = Time(bare.DrawImmediate, Measured);
            for (int i = 0; i < 60; i++) bare.DrawBaked();
            var baked = Time(bare.DrawBaked, Measured);

            // From here EndDrawing waits to hold 60 fps, and 30 untimed frames let that pacing
            // settle.
            Raylib.SetTargetFPS(60);
            for (int i = 0; i < 30; i++) OurFrame();
            var sw = Stopwatch.StartNew();
            const int capped = 180;
            for (int i = 0; i < capped; i++) OurFrame();
            // 180 frames in 3 s give 60; a lower figure means that frames overran their 16.7 ms.
            double cappedFps = capped / sw.Elapsed.TotalSeconds;
            // Without this reset the next scene's uncapped figures would be held at 60 fps.
            Raylib.SetTargetFPS(0);

            // The uncapped rate comes from the mean, so 4 ms gives 250 fps; a CPU ratio of 1.10
            // means ours costs a tenth more than the baked program.
            return $"| {name} | {ours.Mean:F2} / {ours.Median:F2} / {ours.P95:F2} ms | {immediate.Mean:F2} ms | {baked.Mean:F2} ms | "
                + $"{ours.Cpu:F1} / {immediate.Cpu:F1} / {baked.Cpu:F1} | {ours.Cpu / baked.Cpu:F2} | {1000 / ours.Mean:F0} | {cappedFps:F1} | "
                + $"{drawCalls}, {bare.Triangles:N0} | {bytes / 120.0:F1} bytes (whole frame with the step: {loopBytes / 120.0:F0}) |";
        }
        finally
        {
            renderer.Dispose();
            runtime.Dispose();
        }
    }

    private static string Split { get; set; } = "";
    private static bool _software;

    /// <summary>
    /// Cpu is milliseconds per frame summed over the process's threads, so it can exceed Mean when
    /// several threads work at once.
    /// </summary>
    private readonly record struct Timing(double Mean, double Median, double P95, double Cpu);

    /// <summary>Frame-to-frame times in milliseconds: what a player sees, swap and GPU included.</summary>
    private static Timing Time(Action frame, int count)
    {
        var t = new double[count];
        var cpu = Environment.CpuUsage.TotalTime;
        var sw = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < count; i++)
        {
            frame();
            double now = sw.Elapsed.TotalMilliseconds;
            // Each interval runs from the end of the previous frame, the first from the
            // stopwatch's start, so together they cover the loop without gaps.
            t[i] = now - last;
            last = now;
        }
        double cpuMs = (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds / count;
        // With 600 frames the median is sorted index 300 and p95 index 570. The count must be at
        // least 1, as Average throws on an empty array.
        var sorted = t.OrderBy(x => x).ToArray();
        return new Timing(t.Average(), sorted[count / 2], sorted[(int)(count * 0.95)], cpuMs);
    }
}
