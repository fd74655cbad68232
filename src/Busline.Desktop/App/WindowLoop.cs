using Busline.Desktop.Cli;
using Busline.Desktop.Diagnostics;
using Busline.Desktop.Input;
using Busline.Desktop.Overlays;
using Busline.Desktop.Rendering;
using Busline.Desktop.Ui;
using Busline.Engine;
using Busline.Game;
using Busline.Game.Autopilot;
using Raylib_cs;

namespace Busline.Desktop.App;

/// <summary>
/// The windowed program: read the devices into the input state, step the runtime by the real frame time, draw,
/// until the window closes or the game quits; then the runtime is disposed, which flushes the store.
/// </summary>
internal static class WindowLoop
{
    public static int Run(GameHost host, DesktopOptions options, int startScene, IFrameDriver? driver, Func<bool> interrupted, FrameStatsWriter? stats = null)
    {
        var runtime = host.Runtime;
        var log = runtime.Log;
        var phases = System.Diagnostics.Stopwatch.StartNew();
        if (DisplayCheck.Problem() is { } missing)
        {
            Console.Error.WriteLine($"busline: {missing}");
            log.Write(missing);
            return 1;
        }
        var plan = WindowPlan.From(options, host.Settings.Current);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.RunInBackground) flags |= ConfigFlags.AlwaysRunWindow;
        if (!WindowOpener.Open(plan.Width, plan.Height, "Busline", plan.Msaa, flags, log, out bool software))
        {
            const string NoWindow = "could not open a window with OpenGL 3.3: update the graphics drivers (Mesa's llvmpipe is enough), or run it under xvfb-run or with --headless";
            Console.Error.WriteLine($"busline: {NoWindow}");
            log.Write(NoWindow);
            return 1;
        }
        // The display was asked before the window opened; the context the window got is the final word.
        if (GraphicsInfo.Version() is { } glVersion && !GraphicsInfo.Enough(glVersion))
        {
            string tooOld = $"OpenGL 3.3 is needed and the window got OpenGL {glVersion}: update the graphics drivers (Mesa's llvmpipe is enough), or run it with --headless";
            Console.Error.WriteLine($"busline: {tooOld}");
            log.Write(tooOld);
            Raylib.CloseWindow();
            return 1;
        }
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop paces itself (it may leave frames undrawn, which raylib's own cap would not see).
        Raylib.SetTargetFPS(0);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var pacer = new FramePacer(refresh);
        if (plan.X is { } x && plan.Y is { } y) Raylib.SetWindowPosition(x, y);
        if (plan.Fullscreen) Raylib.ToggleBorderlessWindowed();
        var window = new WindowSettings(host.Settings, plan);

        double windowMs = phases.Elapsed.TotalMilliseconds;
        var fonts = FontSet.Load(log);
        var renderer = new Renderer(runtime, fonts, host.Overlays);
        var input = new RaylibInput(log) { DeadZone = host.Settings.Current.DeadZone / 100f };
        LayoutNames.Install();
        var focus = new FocusWatcher(runtime, enabled: !options.RunInBackground, () => runtime.ActiveScene?.Name == SceneIds.GameplayName);
        host.Overlays.Add(new FocusOverlay(focus));
        var corner = options.ShowFps ? new FrameRateCorner() : null;
        int exitCode = 0;
        try
        {
            double setupMs = phases.Elapsed.TotalMilliseconds;
            host.OpenSound(device: true);
            double soundMs = phases.Elapsed.TotalMilliseconds;
            var budget = new FrameLoadBudget();
            runtime.LoadBudget = budget;
            var memory = new MemoryKeeper(runtime);
            void KeepMemory()
            {
                if (renderer.Stats.SceneryLetGo) memory.TrimSoon();
                memory.AfterFrame();
            }
            runtime.Start(startScene);
            long frames = 0;
            Scene? lastShown = null;
            var gate = new RedrawGate();
            var viewScale = new ViewScaleGovernor(software);
            bool muted = false;
            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && !interrupted())
            {
                // A screenshot run steps fixed frames, so frame N shows the same moment on any machine.
                float real = pacer.BeginFrame();
                double frameBegan = pacer.Now;
                float dt = options.ScreenshotPath != null ? HeadlessLoop.FrameTime : real;
                input.DeadZone = host.Settings.Current.DeadZone / 100f;
                renderer.DrawDistance = Renderer.DistanceFor(host.Settings.Current.Quality);
                input.Fill(runtime.Input);
                window.Update(runtime.Input, log);
                focus.Update(Raylib.IsWindowFocused());
                focus.Filter(runtime.Input);
                bool away = focus.Away || (!options.RunInBackground && Raylib.IsWindowMinimized());
                if (away != muted && Raylib.IsAudioDeviceReady())
                {
                    Raylib.SetMasterVolume(away ? 0f : 1f);
                    muted = away;
                }
                if (driver != null && !driver.BeforeStep(runtime))
                {
                    exitCode = driver.ExitCode;
                    break;
                }
                runtime.Step(dt);
                frames++;

                bool draw = options.ScreenshotPath != null || corner != null
                    || gate.ShouldDraw(runtime, renderer.Stats.Views > 0 && !renderer.WorldStill && !away, input.Active, OverlaySignature(host, runtime),
                        Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), pacer.Now);
                bool shoot = false;
                bool kept = false;
                if (draw)
                {
                    Raylib.BeginDrawing();
                    renderer.Draw(input.Pointer, input.PointerHeld, input.PointerPressed, input.PointerReleased, dt);
                    corner?.Draw(renderer.Painter, renderer.Stats, Raylib.GetTime());
                    shoot = options.ScreenshotPath != null && frames >= options.ScreenshotFrames;
                    Image shot = default;
                    if (shoot)
                    {
                        Rlgl.DrawRenderBatchActive();
                        shot = Raylib.LoadImageFromScreen();
                    }
                    budget.BeforePresent();
                    // The level's clean-up collection holds the game's thread only where it runs managed code, so
                    // it starts before the present, which waits in the driver for most of a frame.
                    KeepMemory();
                    kept = true;
                    Raylib.EndDrawing();
                    budget.AfterPresent();
                    pacer.Drawn();
                    if (shoot) exitCode = Screenshot.Save(shot, options.ScreenshotPath!, log);
                }
                else
                {
                    renderer.Stats.Skipped();
                    Raylib.PollInputEvents();
                }
                stats?.EndFrame(renderer.Stats);
                if (!kept) KeepMemory();
                if (draw && runtime.ActiveScene is { } shown && !ReferenceEquals(shown, lastShown))
                {
                    lastShown = shown;
                    log.WriteOnce("first drawn:" + shown.Name, $"scene {shown.Name} first drawn {StartupClock.MillisecondsSinceProcessStart():F0} ms after the process started");
                }
                // The splash is up: compile the rest of the game's code beside it, before the levels need it.
                if (frames == 1) CodeWarmer.Start();
                if (frames == 1)
                    log.Write($"first frame drawn {StartupClock.MillisecondsSinceProcessStart():F0} ms after the process started (scene {runtime.ActiveScene?.Name}; "
                        + $"window {windowMs:F0} ms, fonts and renderer {setupMs - windowMs:F0} ms, waiting for sound {soundMs - setupMs:F0} ms, "
                        + $"scene and first frame {phases.Elapsed.TotalMilliseconds - soundMs:F0} ms)");

                if (shoot) break;
                if (options.ScreenshotPath == null && options.AfterFrames is { } n && frames >= n) break;
                // The views' resolution follows the time the drawn frames take, sleep left out.
                if (draw && renderer.Stats.Views > 0)
                    renderer.ViewScale = viewScale.Update(host.Settings.Current.RenderScale, pacer.Now - frameBegan);
                pacer.Wait(drawn: draw, away);
            }
        }
        finally
        {
            window.Remember();
            renderer.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        // A driver cut short by a closed window or a quit has not done its job: its own code says so.
        if (driver != null && exitCode == 0 && options.ScreenshotPath == null) exitCode = driver.ExitCode;
        return exitCode;
    }

    private static long OverlaySignature(GameHost host, Runtime runtime)
    {
        long signature = 0;
        foreach (var o in host.Overlays) signature = signature * 31 + o.Signature(runtime);
        return signature;
    }
}
