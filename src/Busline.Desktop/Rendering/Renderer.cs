using System.Diagnostics;
using System.Numerics;
using Busline.Desktop.Overlays;
using Busline.Desktop.Ui;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Draws a frame of the running game: every active visual of the scene and of the kept-alive objects from each
/// active camera lens in depth order into its viewport, then the UI canvas, then the overlays. Static visuals
/// are baked per scene; everything else is rebuilt into a few shared meshes each frame, without allocating.
/// </summary>
public sealed class Renderer : IDisposable
{
    public const float FogStart = 60f;
    public const float FogEnd = 280f;
    /// <summary>Full at <see cref="FogEnd"/>, so what lies beyond can be left out without anything popping.</summary>
    public const float FogStrength = 1f;

    private readonly Runtime _runtime;
    private readonly VisualWriter _writer;
    private readonly WorldShader _shader;
    private readonly SkyDome _sky;
    private readonly RainStreaks _rain = new();
    // The light each scenery was baked in: a scenery baked in another hour's light is baked again.
    private DayLight? _sceneryDay;
    private DayLight? _incomingDay;
    private StaticScenery _scenery = new();
    // The scenery of a scene being loaded, baked behind its loading screen and taken over when it is shown.
    private StaticScenery _incoming = new();
    // The scenery of the scene shown before, being freed a stretch a frame.
    private StaticScenery? _leaving;
    /// <summary>Vertices of a left scene's scenery freed per frame: about a millisecond.</summary>
    private const int LeavingVerticesPerFrame = 100_000;
    private readonly Func<Scene, IEnumerable<float>> _prepare;
    private readonly GeometrySet _opaque = new();
    private readonly GeometrySet _translucent = new();
    private readonly MeshList _opaqueMeshes = new(dynamic: true);
    private readonly MeshList _translucentMeshes = new(dynamic: true);
    private readonly List<(CameraLens Lens, Matrix4x4 World)> _lenses = new();
    private readonly OverlayContext _overlay;
    private readonly IReadOnlyList<IOverlayDrawer> _overlays;
    private Scene? _lastScene;
    private int _dynamicVisuals;
    private HashCode _world;
    private long _lastWorld;

    /// <summary>
    /// True when this frame's views showed exactly what the last drawn frame's did: nothing moved, changed colour
    /// or came or went, the cameras stood still and no rain fell. A still world need not be drawn again until
    /// something else changes.
    /// </summary>
    public bool WorldStill { get; private set; }

    /// <param name="overlays">drawn above the UI canvas each frame, in order; none when left out</param>
    public Renderer(Runtime runtime, FontSet fonts, IReadOnlyList<IOverlayDrawer>? overlays = null)
    {
        _runtime = runtime;
        _overlays = overlays ?? Array.Empty<IOverlayDrawer>();
        _writer = new VisualWriter(new ShapeEmitter(new Lighting()));
        _prepare = PrepareIncoming;
        runtime.ScenePreparers.Add(_prepare);
        _shader = new WorldShader();
        if (!_shader.HasFog) runtime.Log.Write("the world shader did not compile; drawing without fog");
        _sky = new SkyDome();
        Painter = new UiPainter(fonts);
        _overlay = new OverlayContext(runtime, Painter);
    }

    /// <summary>How far the 3D views reach before the fog closes: the quality setting shortens it on slow machines.</summary>
    public float DrawDistance { get; set; } = FogEnd;

    /// <summary>The view distance of a quality setting (low, medium, high).</summary>
    public static float DistanceFor(string quality) => quality switch
    {
        "low" => FogEnd * 0.5f,
        "medium" => FogEnd * 0.75f,
        _ => FogEnd,
    };

    public UiPainter Painter { get; }
    public RenderStats Stats { get; } = new();

    /// <summary>
    /// The share of the window's pixels, on each axis, that the 3D views are drawn at (0.5 to 1); below 1 they are
    /// drawn into a smaller texture and stretched over the window. The canvas is always drawn at full resolution.
    /// </summary>
    public float ViewScale
    {
        get => _viewScale;
        set => _viewScale = float.IsFinite(value) ? Math.Clamp(value, MinViewScale, 1f) : 1f;
    }

    public const float MinViewScale = 0.5f;
    private float _viewScale = 1f;
    private readonly ViewTarget _viewTarget = new();
    private readonly FirstDrawRehearsal _rehearsal = new();

    /// <summary>Draws the whole frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Vector2 pointer, bool pointerHeld, bool pointerPressed, bool pointerReleased, float frameTime)
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        var scene = _runtime.ActiveScene;
        bool leftNow = false;
        if (!ReferenceEquals(scene, _lastScene))
        {
            _writer.ForgetLooks();
            _lastScene = scene;
            if (scene != null && ReferenceEquals(_incoming.Scene, scene))
            {
                // The scenery of the scene just left is freed over the next frames: all at once, it would
                // lengthen the new scene's first.
                _leaving?.Dispose();
                _leaving = _scenery;
                _scenery = _incoming;
                _incoming = new StaticScenery();
                (_sceneryDay, _incomingDay) = (_incomingDay, _sceneryDay);
                leftNow = true;
            }
        }

        if (!leftNow && _leaving != null && !_leaving.ReleaseSome(LeavingVerticesPerFrame)) _leaving = null;

        long t0 = Stopwatch.GetTimestamp();
        ChooseLight(scene);
        _lenses.Clear();
        _opaque.Clear();
        _translucent.Clear();
        _dynamicVisuals = 0;
        _world = new HashCode();
        if (scene != null) Walk(scene.Roots, bakeStatics: true, Matrix4x4.Identity, carried: false);
        Walk(_runtime.Persistent.Roots, bakeStatics: false, Matrix4x4.Identity, carried: false);
        SortLenses();
        long t1 = Stopwatch.GetTimestamp();
        long t2 = t1;

        Stats.Views = 0;
        Stats.DrawCalls = 0;
        Stats.GroupsBaked = 0;
        Stats.SceneryLetGo = false;
        if (_lenses.Count == 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, sw, sh, UiPainter.ToColor(Day.Zenith), UiPainter.ToColor(Day.Horizon));
        }
        else
        {
            Stats.GroupsBaked = _scenery.Sync(scene, _writer);
            Stats.SceneryLetGo = _scenery.LetGoEnded;
            _opaqueMeshes.Upload(_opaque);
            _translucentMeshes.Upload(_translucent);
            t2 = Stopwatch.GetTimestamp();
            int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
            int tw = (int)MathF.Round(fbw * _viewScale), th = (int)MathF.Round(fbh * _viewScale);
            if (!_rehearsal.Done(intoTexture: true)) _rehearsal.RunInTexture(_shader, _sky, _rain);
            if (_viewScale < 0.999f && _viewTarget.Begin(tw, th))
            {
                DrawViews(tw, th, tw, th, intoTexture: true);
                _viewTarget.EndAndPresent(sw, sh);
            }
            else DrawViews(sw, sh, fbw, fbh, intoTexture: false);
            Stats.ViewScale = _viewScale < 0.999f ? _viewScale : 1f;
        }
        Stats.StaticVertices = _lenses.Count == 0 ? 0 : _scenery.VertexCount;
        Stats.StaticGroups = _scenery.Groups.Count;
        Stats.StaticVerticesDrawn = _scenery.DrawnVertices;
        _scenery.DrawnVertices = 0;
        Stats.DynamicVertices = _opaque.VertexCount + _translucent.VertexCount;
        Stats.DynamicVisuals = _dynamicVisuals;
        Stats.StaticVisuals = _lenses.Count == 0 ? 0 : _scenery.VisualCount;
        // What the views showed, to tell a still world from a moving one: the lenses and moving visuals (hashed as
        // they were gathered), the baked scenery switched on, the light, and rain, which falls by the clock.
        _world.Add(Stats.StaticVisuals);
        _world.Add(Stats.GroupsBaked);
        _world.Add(Day);
        _world.Add(_viewScale);
        long world = _world.ToHashCode();
        WorldStill = Stats.Views > 0 && world == _lastWorld && !(Day.Wet && Stats.Views > 0);
        _lastWorld = world;

        long t3 = Stopwatch.GetTimestamp();
        Painter.DrawCanvas(_runtime, pointer);
        Stats.Widgets = _runtime.Ui.VisibleWidgets().Count;
        long t4 = Stopwatch.GetTimestamp();
        Stats.WalkMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        Stats.SyncMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        Stats.ViewsMs = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        Stats.UiMs = Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;

        _overlay.ScreenSize = new Vector2(sw, sh);
        _overlay.Scale = _runtime.Ui.Scale;
        _overlay.Pointer = pointer;
        _overlay.PointerHeld = pointerHeld;
        _overlay.PointerPressed = pointerPressed;
        _overlay.PointerReleased = pointerReleased;
        _overlay.FrameTime = frameTime;
        for (int i = 0; i < _overlays.Count; i++) _overlays[i].Draw(_overlay);
    }

    /// <summary>
    /// Gathers the moving visuals and the lenses. Below a blending body everything is drawn with that body's
    /// correction (<paramref name="correction"/>, when <paramref name="carried"/>), so the bus, its doors, its
    /// passengers and the cameras mounted on it move together between physics steps.
    /// </summary>
    private void Walk(IReadOnlyList<SceneObject> objects, bool bakeStatics, Matrix4x4 correction, bool carried)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            bool baked = bakeStatics && o.IsStatic;
            var ownCorrection = correction;
            bool ownCarried = carried;
            if (!baked && DrawnPlacement.BodyCorrection(o, out var c))
            {
                ownCorrection = c;
                ownCarried = true;
            }
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                switch (comps[k])
                {
                    case Visual v when !baked && !v.IsDestroyed:
                        var drawnAt = ownCarried ? o.Placement.WorldMatrix * ownCorrection : o.Placement.WorldMatrix;
                        if (ownCarried) _writer.Write(v, drawnAt, _opaque, _translucent, groundShadow: true);
                        else _writer.Write(v, _opaque, _translucent, groundShadow: true);
                        _dynamicVisuals++;
                        _world.Add(drawnAt);
                        _world.Add(v.Color);
                        _world.Add(v.Glow);
                        _world.Add(v.Size);
                        _world.Add(v.Offset);
                        break;
                    case CameraLens lens when !lens.IsDestroyed:
                        var seen = DrawnPlacement.Lens(lens, ownCorrection, ownCarried);
                        _lenses.Add((lens, seen));
                        _world.Add(seen);
                        _world.Add(lens.FieldOfView);
                        _world.Add(lens.Viewport);
                        break;
                }
            }
            Walk(o.Children, bakeStatics, ownCorrection, ownCarried);
        }
    }

    /// <summary>Lower depths first; equal depths keep the scene's order.</summary>
    private void SortLenses()
    {
        for (int i = 1; i < _lenses.Count; i++)
        {
            var l = _lenses[i];
            int j = i - 1;
            while (j >= 0 && _lenses[j].Lens.Depth > l.Lens.Depth)
            {
                _lenses[j + 1] = _lenses[j];
                j--;
            }
            _lenses[j + 1] = l;
        }
    }

    /// <summary>Draws every lens into its viewport of a target of <paramref name="sw"/> by <paramref name="sh"/> units and <paramref name="fbw"/> by <paramref name="fbh"/> pixels.</summary>
    private void DrawViews(int sw, int sh, int fbw, int fbh, bool intoTexture)
    {
        float sx = sw > 0 ? (float)fbw / sw : 1f, sy = sh > 0 ? (float)fbh / sh : 1f;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        var material = _shader.Material;
        for (int i = 0; i < _lenses.Count; i++)
        {
            var (lens, world) = _lenses[i];
            bool fog = lens.DrawSky && !lens.Orthographic;
            float reach = Math.Clamp(DrawDistance, FogStart * 1.5f, FogEnd);
            if (LensView.Of(lens, world, sw, sh, fog ? reach : float.PositiveInfinity) is not { } v) continue;
            if (Stats.Views == 0 && !_rehearsal.Done(intoTexture)) _rehearsal.Run(intoTexture, v.X, v.Y, _shader, _sky, _rain);
            Stats.Views++;
            Raylib.BeginScissorMode(v.X, v.Y, v.Width, v.Height);
            Rlgl.Viewport((int)(v.X * sx), (int)(fbh - (v.Y + v.Height) * sy), (int)(v.Width * sx), (int)(v.Height * sy));
            Raylib.ClearBackground(UiPainter.ToColor(lens.DrawSky ? Day.Horizon : lens.Background));
            Rlgl.SetMatrixProjection(v.Projection);
            Rlgl.SetMatrixModelView(v.View);
            Rlgl.EnableDepthTest();
            _shader.SetView(v.Eye, Day.FogColour, FogStart * reach / FogEnd, MathF.Min(reach, lens.Far), fog ? FogStrength : 0f, fog && Day.Wet ? 1f : 0f);

            // A mirror's image is flipped, which turns every face's winding round.
            if (lens.Mirrored) Rlgl.DisableBackfaceCulling();
            var cone = SightCone.Of(lens, world);
            _opaqueMeshes.Draw(material);
            // Only the still scenery fades where it stands between the camera and its subject; moving things stay
            // whole, and so does scenery whose bounds miss the cone (drawn with the shader that never discards).
            _shader.SetCut(cone);
            var cut = cone is { } k && _shader.HasFog ? CutBox.Round(LensView.Mirror(k.From), LensView.Mirror(k.Subject), k.Radius) : default;
            var cutting = _shader.CuttingMaterial;
            int calls = _scenery.DrawOpaque(material, cutting, cut, v.Frustum, v.Eye);
            if (lens.DrawSky) _sky.Draw(v.Eye);
            Rlgl.DisableDepthMask();
            _scenery.DrawTranslucent(material, cutting, cut, v.Frustum);
            _translucentMeshes.Draw(material);
            if (fog && Day.Wet) _rain.Draw(v.Eye, _runtime.Clock.UnscaledTime, Day.Darkness);
            Rlgl.EnableDepthMask();
            if (lens.Mirrored) Rlgl.EnableBackfaceCulling();
            Stats.DrawCalls += calls + _opaqueMeshes.DrawCalls + _translucentMeshes.DrawCalls + (lens.DrawSky ? 1 : 0);

            Rlgl.DisableDepthTest();
            Raylib.EndScissorMode();
        }
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, fbw, fbh);
    }

    /// <summary>The hour and weather the frame is lit for.</summary>
    internal DayLight Day => _writer.Emitter.Light.Day;

    /// <summary>
    /// The light of a scene: its atmosphere's hour and weather (or the program's override, else noon in clear
    /// weather).
    /// </summary>
    private DayLight DayOf(Scene? scene)
    {
        var atmosphere = scene == null ? null : Atmosphere.In(scene);
        var over = _runtime.GetService<AtmosphereOverride>();
        var time = atmosphere?.TimeOfDay ?? over?.TimeOfDay ?? TimeOfDay.Noon;
        var weather = atmosphere?.Weather ?? over?.Weather ?? Weather.Clear;
        var day = _writer.Emitter.Light.Day;
        return day.TimeOfDay == time && day.Weather == weather ? day : DayLight.For(time, weather);
    }

    /// <summary>Lights the frame for the running scene: a new hour paints the sky again and bakes the scenery again.</summary>
    private void ChooseLight(Scene? scene)
    {
        var day = DayOf(scene);
        var light = _writer.Emitter.Light;
        if (!ReferenceEquals(light.Day, day))
        {
            light.Day = day;
            _sky.Paint(day.Bands);
        }
        if (_sceneryDay is { } baked && (baked.TimeOfDay != day.TimeOfDay || baked.Weather != day.Weather)) _scenery.Invalidate();
        _sceneryDay = day;
    }

    /// <summary>Bakes a scene being loaded in its own light, leaving the running scene's light as it was between stretches.</summary>
    private IEnumerable<float> PrepareIncoming(Scene scene)
    {
        var light = _writer.Emitter.Light;
        var day = DayOf(scene);
        _incomingDay = day;
        using var steps = _incoming.Prepare(scene, _writer).GetEnumerator();
        while (true)
        {
            var running = light.Day;
            light.Day = day;
            bool more;
            try { more = steps.MoveNext(); }
            finally { light.Day = running; }
            if (!more) yield break;
            yield return steps.Current;
        }
    }

    public void Dispose()
    {
        _runtime.ScenePreparers.Remove(_prepare);
        _viewTarget.Dispose();
        _rehearsal.Dispose();
        _scenery.Dispose();
        _incoming.Dispose();
        _leaving?.Dispose();
        _opaqueMeshes.Dispose();
        _translucentMeshes.Dispose();
        _sky.Dispose();
        _shader.Dispose();
    }
}
