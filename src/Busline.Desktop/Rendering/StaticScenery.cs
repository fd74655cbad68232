using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The baked static visuals of the running scene, grouped by the nearest object above them that is not static
/// (a level's root, say), so switching such an object on or off costs nothing. The groups are found when a
/// scene is first drawn and again whenever its number of objects changes.
/// </summary>
internal sealed class StaticScenery : IDisposable
{
    private readonly List<StaticGroup> _groups = new();
    private readonly Dictionary<SceneObject, List<Visual>> _scan = new(ReferenceEqualityComparer.Instance);
    private readonly List<Visual> _ungated = new();
    private Scene? _scene;
    private int _objectCount = -1;

    public IReadOnlyList<StaticGroup> Groups => _groups;
    public int Scans { get; private set; }

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var g in _groups) if (g.Visible) n += g.VertexCount;
            return n;
        }
    }

    public int DrawCalls
    {
        get
        {
            int n = 0;
            foreach (var g in _groups) if (g.Visible) n += g.DrawCalls;
            return n;
        }
    }

    /// <summary>Brings the baked groups up to date with the scene; returns how many groups were baked.</summary>
    public int Sync(Scene? scene, VisualWriter writer, bool upload = true)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            DisposeGroups();
            _scene = scene;
            _objectCount = -1;
        }
        if (scene == null) return 0;
        if (scene.ObjectCount != _objectCount)
        {
            _objectCount = scene.ObjectCount;
            Rescan(scene);
        }
        int baked = 0;
        for (int i = 0; i < _groups.Count; i++)
            if (_groups[i].Refresh(writer, upload)) baked++;
        return baked;
    }

    public void DrawOpaque(Material m)
    {
        for (int i = 0; i < _groups.Count; i++) _groups[i].DrawOpaque(m);
    }

    public void DrawTranslucent(Material m)
    {
        for (int i = 0; i < _groups.Count; i++) _groups[i].DrawTranslucent(m);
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
