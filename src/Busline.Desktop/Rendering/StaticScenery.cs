using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The baked static visuals of the running scene, grouped by the nearest object above them that is not static
/// (a level's root, say), so switching such an object on or off costs nothing. The groups are found when a
/// scene is first drawn and again whenever its never-moving part changes (<see cref="Scene.StaticVersion"/>).
/// </summary>
internal sealed class StaticScenery : IDisposable
{
    private readonly List<StaticGroup> _groups = new();
    private readonly Dictionary<SceneObject, List<Visual>> _scan = new(ReferenceEqualityComparer.Instance);
    private readonly List<Visual> _ungated = new();
    private StaticCell[] _drawOrder = new StaticCell[64];
    private float[] _drawDistance = new float[64];
    private Scene? _scene;
    private int _staticVersion = -1;

    public IReadOnlyList<StaticGroup> Groups => _groups;
    public int Scans { get; private set; }
    /// <summary>Vertices of the cells drawn since the renderer last reset it (once a frame).</summary>
    public int DrawnVertices { get; set; }

    /// <summary>Visuals of the groups that are switched on.</summary>
    public int VisualCount
    {
        get
        {
            int n = 0;
            foreach (var g in _groups) if (g.Visible) n += g.Members.Count;
            return n;
        }
    }

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var g in _groups) if (g.Visible) n += g.VertexCount;
            return n;
        }
    }


    /// <summary>
    /// Lets go of baked groups, the last first, until about <paramref name="vertices"/> vertices are freed; true while
    /// some are left. For the scenery of a scene no longer shown, freed over a few frames.
    /// </summary>
    public bool ReleaseSome(int vertices)
    {
        int freed = 0;
        while (_groups.Count > 0 && freed < vertices)
        {
            var g = _groups[^1];
            freed += Math.Max(1, g.VertexCount);
            g.Dispose();
            _groups.RemoveAt(_groups.Count - 1);
        }
        if (_groups.Count > 0) return true;
        Invalidate();
        return false;
    }

    /// <summary>Drops every baked group, so the next <see cref="Sync"/> bakes the scene again (in a new light).</summary>
    public void Invalidate()
    {
        DisposeGroups();
        _scene = null;
        _staticVersion = -1;
    }

    /// <summary>The scene whose groups these are; null before the first.</summary>
    public Scene? Scene => _scene;

    /// <summary>Members baked per stretch of <see cref="Prepare"/>: a few milliseconds of work.</summary>
    public const int PrepareChunk = 600;

    /// <summary>
    /// Bakes a scene that is not shown yet (one being loaded) a stretch at a time, yielding between stretches, so
    /// its first frame finds its scenery ready. The groups whose gate is off are baked too: the scene's scripts
    /// switch some on as it starts (the level being played), which then costs its first frame nothing.
    /// </summary>
    public IEnumerable<float> Prepare(Scene scene, VisualWriter writer, bool upload = true)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            DisposeGroups();
            _scene = scene;
        }
        _staticVersion = scene.StaticVersion;
        Rescan(scene);
        yield return 0f;
        // One shelf for every group: the levels' small groups write into the city's arrays.
        var shelf = new ArrayShelf();
        for (int i = 0; i < _groups.Count; i++)
        {
            foreach (var _ in _groups[i].RefreshSteps(writer, upload, PrepareChunk, evenHidden: true, shelf)) yield return (float)i / _groups.Count;
            if (scene.IsUnloaded) yield break;
            // A group smaller than a stretch yields nothing of its own: the thirty-odd of the levels' content would
            // otherwise make one stretch of 25-45 ms together.
            yield return (float)(i + 1) / _groups.Count;
        }
    }

    /// <summary>
    /// True after the <see cref="Sync"/> that let go of the last long-hidden group of a run of them: the driver has
    /// just freed their buffers (a level's worth of scenery), which the C heap keeps until it is trimmed.
    /// </summary>
    public bool LetGoEnded { get; private set; }

    /// <summary>Brings the baked groups up to date with the scene; returns how many groups were baked.</summary>
    public int Sync(Scene? scene, VisualWriter writer, bool upload = true)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            DisposeGroups();
            _scene = scene;
            _staticVersion = -1;
        }
        if (scene == null) return 0;
        if (scene.StaticVersion != _staticVersion)
        {
            _staticVersion = scene.StaticVersion;
            Rescan(scene);
        }
        int baked = 0;
        for (int i = 0; i < _groups.Count; i++)
            if (_groups[i].Refresh(writer, upload)) baked++;
        // One long-hidden group a frame is let go: the levels not being played are a score of groups of 20-odd cells.
        bool putAway = false, more = false;
        for (int i = 0; i < _groups.Count; i++)
            if (_groups[i].LongHidden)
            {
                if (putAway)
                {
                    more = true;
                    break;
                }
                _groups[i].PutAway();
                putAway = true;
            }
        LetGoEnded = putAway && !more;
        return baked;
    }

    /// <summary>
    /// Draws what the view can see of the opaque scenery, nearest cells first so that the depth test turns
    /// away most hidden pixels before they are shaded; returns the draw calls it took.
    /// </summary>
    public int DrawOpaque(Material m, in ViewFrustum view, Vector3 eye) => DrawOpaque(m, m, default, view, eye);

    /// <summary>
    /// Draws as <see cref="DrawOpaque(Material, in ViewFrustum, Vector3)"/>, with <paramref name="cutting"/> for the
    /// cells that reach into <paramref name="cut"/> (the sight cone's box) and <paramref name="m"/> for the rest.
    /// </summary>
    public int DrawOpaque(Material m, Material cutting, in CutBox cut, in ViewFrustum view, Vector3 eye)
    {
        int n = 0;
        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            if (!group.Visible) continue;
            var cells = group.Cells;
            for (int i = 0; i < cells.Count; i++)
            {
                var c = cells[i];
                if (!view.Intersects(c.Min, c.Max)) continue;
                if (n == _drawOrder.Length)
                {
                    Array.Resize(ref _drawOrder, n * 2);
                    Array.Resize(ref _drawDistance, n * 2);
                }
                var nearest = Vector3.Clamp(eye, c.Min, c.Max);
                _drawOrder[n] = c;
                _drawDistance[n] = Vector3.DistanceSquared(eye, nearest);
                n++;
            }
        }
        Array.Sort(_drawDistance, _drawOrder, 0, n);
        int calls = 0;
        for (int i = 0; i < n; i++)
        {
            var cell = _drawOrder[i];
            cell.DrawOpaque(cut.Reaches(cell.Min, cell.Max) ? cutting : m);
            calls += _drawOrder[i].DrawCalls;
            DrawnVertices += _drawOrder[i].VertexCount;
        }
        Array.Clear(_drawOrder, 0, n);
        return calls;
    }

    public void DrawTranslucent(Material m, in ViewFrustum view) => DrawTranslucent(m, m, default, view);

    public void DrawTranslucent(Material m, Material cutting, in CutBox cut, in ViewFrustum view)
    {
        for (int i = 0; i < _groups.Count; i++) _groups[i].DrawTranslucent(m, cutting, cut, view);
    }

    private void Rescan(Scene scene)
    {
        Scans++;
        foreach (var list in _scan.Values) list.Clear();
        _ungated.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], null);

        // Keep groups whose members did not change, so a new passenger does not re-bake the city.
        for (int i = _groups.Count - 1; i >= 0; i--)
        {
            var g = _groups[i];
            var found = g.Gate == null ? _ungated : _scan.GetValueOrDefault(g.Gate);
            if (found == null || found.Count == 0 || (g.Gate != null && g.Gate.IsDestroyed))
            {
                g.Dispose();
                _groups.RemoveAt(i);
                continue;
            }
            if (!SameMembers(g.Members, found)) g.Replace(new List<Visual>(found));
            found.Clear();
        }
        if (_ungated.Count > 0) _groups.Add(new StaticGroup(null, new List<Visual>(_ungated)));
        foreach (var (gate, list) in _scan)
            if (list.Count > 0) _groups.Add(new StaticGroup(gate, new List<Visual>(list)));
        // Lists of gates that are gone would pile up over a long session.
        if (_scan.Count > 4 * (_groups.Count + 8)) _scan.Clear();
    }

    private void Collect(SceneObject o, SceneObject? gate)
    {
        if (o.IsDestroyed) return;
        if (!o.IsStatic) gate = o;
        else
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Visual { IsDestroyed: false } v) continue;
                if (gate == null) _ungated.Add(v);
                else
                {
                    if (!_scan.TryGetValue(gate, out var list)) _scan[gate] = list = new List<Visual>();
                    list.Add(v);
                }
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], gate);
    }

    private static bool SameMembers(List<Visual> a, List<Visual> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private void DisposeGroups()
    {
        foreach (var g in _groups) g.Dispose();
        _groups.Clear();
        _scan.Clear();
        _ungated.Clear();
    }

    public void Dispose() => DisposeGroups();
}

/// <summary>
/// The box round a sight cone (in raylib's space): only scenery whose bounds reach into it can be faded, so only it
/// needs the cutting shader. The default box reaches nothing.
/// </summary>
internal readonly record struct CutBox(bool Any, Vector3 Min, Vector3 Max)
{
    /// <summary>The box round the cone from <paramref name="from"/> that is <paramref name="radius"/> wide at <paramref name="subject"/>.</summary>
    public static CutBox Round(Vector3 from, Vector3 subject, float radius)
    {
        var r = new Vector3(radius);
        return new CutBox(true, Vector3.Min(from, subject - r), Vector3.Max(from, subject + r));
    }

    /// <summary>Whether bounds reach into the box above the ground, which is never faded.</summary>
    public bool Reaches(Vector3 min, Vector3 max) =>
        Any && max.Y > SightCone.GroundTop && min.X <= Max.X && max.X >= Min.X && min.Y <= Max.Y && max.Y >= Min.Y && min.Z <= Max.Z && max.Z >= Min.Z;
}
