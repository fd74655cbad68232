using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Busline.Desktop.Rendering;
using Busline.Engine;
using Microsoft.Win32.SafeHandles;

namespace Busline.Desktop.Diagnostics;

/// <summary>
/// <c>--frame-stats FILE</c>: one CSV row per frame, numbers with a dot. Times are milliseconds: <c>real_ms</c>
/// from the end of the previous row to the end of this one, <c>cpu_ms</c> the process's CPU time (all threads)
/// over the same span, <c>step_ms</c> and <c>physics_ms</c> inside the engine's step, <c>world_ms</c> and
/// <c>ui_ms</c> the renderer's CPU time for the 3D views and the canvas. <c>alloc_bytes</c> and <c>gc_count</c> are
/// what the frame allocated and the collections it caused. The player columns give the drawn placement and speed
/// of the object tagged "Player". The trailing columns come from the scene's <see cref="IFrameFigure"/>s. Nothing
/// of this exists when the flag is not given.
/// </summary>
internal sealed class FrameStatsWriter : IFrameProbe, IDisposable
{
    public const string Header =
        "frame,real_ms,scaled_ms,cpu_ms,step_ms,physics_ms,world_ms,ui_ms,alloc_bytes,gc_count,working_set_mib,scene,player_x,player_y,player_z,player_kmh,visuals,route_m,traffic,pedestrians";

    private readonly Runtime _runtime;
    private readonly StreamWriter _out;
    private readonly StringBuilder _row = new(256);
    private readonly List<IFrameFigure> _figures = new();
    private readonly double?[] _figureValues = new double?[FrameFigures.Columns.Count];
    private Scene? _figureScene;
    private int _figureObjects = -1;
    private long _lastRow;
    private TimeSpan _lastCpu;
    private long _lastAlloc;
    private int _lastGc;
    private long _stepBegan, _physicsBegan;
    private double _stepMs, _physicsMs;

    private FrameStatsWriter(Runtime runtime, StreamWriter output)
    {
        _runtime = runtime;
        _out = output;
        _out.WriteLine(Header);
        _lastRow = Stopwatch.GetTimestamp();
        _lastCpu = Environment.CpuUsage.TotalTime;
        _lastAlloc = GC.GetTotalAllocatedBytes();
        _lastGc = GC.CollectionCount(0);
        runtime.Probe = this;
    }

    /// <summary>Opens the file (replacing it) and starts timing the runtime's frames; null with a message when it cannot be written.</summary>
    public static FrameStatsWriter? Open(string path, Runtime runtime, out string? error)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            error = null;
            return new FrameStatsWriter(runtime, new StreamWriter(stream, new UTF8Encoding(false), 1 << 16));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"--frame-stats: cannot write {path}: {ex.Message}";
            return null;
        }
    }

    public void Began(FramePhase phase)
    {
        if (phase == FramePhase.Step) _stepBegan = Stopwatch.GetTimestamp();
        else _physicsBegan = Stopwatch.GetTimestamp();
    }

    public void Ended(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        if (phase == FramePhase.Step) _stepMs = Stopwatch.GetElapsedTime(_stepBegan, now).TotalMilliseconds;
        else _physicsMs = Stopwatch.GetElapsedTime(_physicsBegan, now).TotalMilliseconds;
    }

    /// <summary>Writes the row of the frame just finished; <paramref name="stats"/> is null without a window.</summary>
    public void EndFrame(RenderStats? stats)
    {
        long now = Stopwatch.GetTimestamp();
        var cpu = Environment.CpuUsage.TotalTime;
        long alloc = GC.GetTotalAllocatedBytes();
        int gc = GC.CollectionCount(0);
        var r = _row;
        r.Clear();
        Whole(r, _runtime.FrameCount).Append(',');
        Number(r, Stopwatch.GetElapsedTime(_lastRow, now).TotalMilliseconds).Append(',');
        Number(r, _runtime.IsSuspended ? 0 : _runtime.Clock.DeltaTime * 1000.0).Append(',');
        Number(r, (cpu - _lastCpu).TotalMilliseconds).Append(',');
        Number(r, _stepMs).Append(',');
        Number(r, _physicsMs).Append(',');
        Number(r, stats == null ? 0 : stats.WalkMs + stats.SyncMs + stats.ViewsMs).Append(',');
        Number(r, stats?.UiMs ?? 0).Append(',');
        Whole(r, alloc - _lastAlloc).Append(',');
        Whole(r, gc - _lastGc).Append(',');
        Number(r, ResidentBytes() / (1024.0 * 1024.0)).Append(',');
        Text(r, _runtime.ActiveScene?.Name ?? "").Append(',');
        Player(r);
        Whole(r, stats?.Visuals ?? 0);
        Figures(r);
        _out.WriteLine(r);
        _lastRow = now;
        _lastCpu = cpu;
        _lastAlloc = alloc;
        _lastGc = gc;
        _stepMs = _physicsMs = 0;
    }

    private void Player(StringBuilder r)
    {
        var player = _runtime.FindWithTag("Player");
        if (player == null)
        {
            r.Append(",,,,");
            return;
        }
        var (position, body) = Drawn(player);
        Number(r, position.X).Append(',');
        Number(r, position.Y).Append(',');
        Number(r, position.Z).Append(',');
        if (body != null) Number(r, body.Velocity.Length() * 3.6);
        r.Append(',');
    }

    /// <summary>The drawn position of an object: its own or its carrier's blend applied; and the body that moves it.</summary>
    private static (Vector3 Position, Body? Body) Drawn(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.GetComponent<Body>() is not { IsDestroyed: false } body) continue;
            if (ReferenceEquals(p, o)) return (body.DrawnPosition, body);
            return (Vector3.Transform(o.Placement.Position, body.BlendCorrection), body);
        }
        return (o.Placement.Position, null);
    }

    private void Figures(StringBuilder r)
    {
        var scene = _runtime.ActiveScene;
        if (!ReferenceEquals(scene, _figureScene) || (scene != null && scene.ObjectCount != _figureObjects))
        {
            _figureScene = scene;
            _figureObjects = scene?.ObjectCount ?? -1;
            _figures.Clear();
            if (scene != null) _figures.AddRange(scene.FindAll<IFrameFigure>());
        }
        Array.Clear(_figureValues);
        foreach (var f in _figures)
        {
            if (f is Component { IsDestroyed: true }) continue;
            int column = IndexOf(f.Column);
            if (column >= 0 && _figureValues[column] == null) _figureValues[column] = f.Value is { } v && double.IsFinite(v) ? v : null;
        }
        foreach (var value in _figureValues)
        {
            r.Append(',');
            if (value is { } v) Number(r, v);
        }
    }

    // Environment.WorkingSet makes a process object by reflection and parses its status file into strings each time
    // it is read (3 MB a minute here). The resident page count is read from the same kernel figures into one buffer.
    private readonly byte[] _statm = new byte[256];
    private SafeFileHandle? _statmFile;
    private bool _statmTried;

    /// <summary>The process's resident bytes: the second figure of /proc/self/statm, in pages; elsewhere the working set.</summary>
    private long ResidentBytes()
    {
        if (!_statmTried)
        {
            _statmTried = true;
            try { if (OperatingSystem.IsLinux()) _statmFile = File.OpenHandle("/proc/self/statm"); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _statmFile = null; }
        }
        if (_statmFile != null)
        {
            try
            {
                int n = RandomAccess.Read(_statmFile, _statm, 0);
                int at = Array.IndexOf(_statm, (byte)' ', 0, n) + 1;
                long pages = 0;
                bool digits = false;
                for (; at > 0 && at < n && _statm[at] is >= (byte)'0' and <= (byte)'9'; at++, digits = true) pages = pages * 10 + (_statm[at] - '0');
                if (digits) return pages * Environment.SystemPageSize;
            }
            catch (IOException) { }
        }
        return Environment.WorkingSet;
    }

    private static int IndexOf(string column)
    {
        var columns = FrameFigures.Columns;
        for (int i = 0; i < columns.Count; i++) if (columns[i] == column) return i;
        return -1;
    }

    // Formatted straight into the row: a string per number was 100 KB a second of garbage, which refilled the
    // collector's young generation (8 MiB that then stay resident) within a level of a measured run.
    // (An interpolated append with a culture still makes 24 bytes a number.)
    private static StringBuilder Number(StringBuilder r, double value)
    {
        if (!double.IsFinite(value)) return r;
        Span<char> text = stackalloc char[40];
        return value.TryFormat(text, out int n, "0.###", CultureInfo.InvariantCulture) ? r.Append(text[..n]) : r.Append(value.ToString("0.###", CultureInfo.InvariantCulture));
    }

    private static StringBuilder Whole(StringBuilder r, long value)
    {
        Span<char> text = stackalloc char[24];
        value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        return r.Append(text[..n]);
    }

    /// <summary>A text cell, quoted when it holds a comma, a quote or a line break.</summary>
    private static StringBuilder Text(StringBuilder r, string value)
    {
        if (value.AsSpan().IndexOfAny(",\"\r\n") < 0) return r.Append(value);
        return r.Append('"').Append(value.Replace("\"", "\"\"", StringComparison.Ordinal)).Append('"');
    }

    public void Dispose()
    {
        if (ReferenceEquals(_runtime.Probe, this)) _runtime.Probe = null;
        _out.Dispose();
        _statmFile?.Dispose();
    }
}
