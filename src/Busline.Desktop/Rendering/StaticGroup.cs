using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The never-moving visuals under one non-static object (their gate), baked into meshes per square of ground
/// (<see cref="CellSize"/> metres), so a view draws only the squares it can see. The gate switches the whole
/// group on and off for free; a change inside it bakes the group again.
/// </summary>
internal sealed class StaticGroup : IDisposable
{
    public const float CellSize = 32f;

    // Ground (roads, kerbs, markings) bakes into cells of its own: they lie below the sight cone's reach, so the
    // widest stretches of the picture never need the shader that cuts the cone away.
    private readonly Dictionary<(int, int, bool), StaticCell> _cells = new();
    private readonly List<StaticCell> _cellList = new();
    private BakedLook[] _looks = Array.Empty<BakedLook>();
    private bool _dirty = true;

    public StaticGroup(SceneObject? gate, List<Visual> members)
    {
        Gate = gate;
        Members = members;
    }

    public SceneObject? Gate { get; }
    public List<Visual> Members { get; private set; }
    public bool Visible { get; private set; }
    public int BakeCount { get; private set; }
    public IReadOnlyList<StaticCell> Cells => _cellList;

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var c in _cellList) n += c.VertexCount;
            return n;
        }
    }

    public void Replace(List<Visual> members)
    {
        Members = members;
        _dirty = true;
    }

    /// <summary>Decides whether the group shows this frame and bakes it again if any member changed. Returns whether it baked.</summary>
    public bool Refresh(VisualWriter writer, bool upload)
    {
        Visible = Gate == null || Gate.ActiveInHierarchy;
        if (!Visible)
        {
            if (_cellList.Count > 0) _hiddenFor++;
            return false;
        }
        _hiddenFor = 0;
        if (!_dirty)
        {
            var members = Members;
            if (_looks.Length != members.Count) _dirty = true;
            else
                for (int i = 0; i < members.Count; i++)
                    if (BakedLook.Of(members[i], Gate) != _looks[i]) { _dirty = true; break; }
        }
        if (!_dirty) return false;
        Bake(writer, upload);
        return true;
    }

    private void Bake(VisualWriter writer, bool upload)
    {
        foreach (var _ in BakeSteps(writer, upload, int.MaxValue, new ArrayShelf())) { }
    }

    /// <summary>
    /// Bakes the group if any member changed, a stretch of <paramref name="chunk"/> members at a time, yielding
    /// between stretches (for a load that spreads its work over frames); a hidden group only when
    /// <paramref name="evenHidden"/>, so that switching it on later costs nothing.
    /// </summary>
    public IEnumerable<bool> RefreshSteps(VisualWriter writer, bool upload, int chunk, bool evenHidden = false, ArrayShelf? shelf = null)
    {
        Visible = Gate == null || Gate.ActiveInHierarchy;
        if (!Visible && !evenHidden || !_dirty && _looks.Length == Members.Count) yield break;
        foreach (var step in BakeSteps(writer, upload, chunk, shelf ?? new ArrayShelf())) yield return step;
    }

    /// <summary>
    /// Sorts the members into their cells, then writes and finishes one cell at a time, each cell's members in the
    /// group's order (the same vertices as writing them all in that order): a finished cell's arrays, on the GPU
    /// now, go onto the shelf for the next cell to write into.
    /// </summary>
    private IEnumerable<bool> BakeSteps(VisualWriter writer, bool upload, int chunk, ArrayShelf shelf)
    {
        _dirty = false;
        BakeCount++;
        foreach (var c in _cellList) c.Clear();
        var members = Members;
        if (_looks.Length != members.Count) _looks = new BakedLook[members.Count];
        var byCell = new Dictionary<(int, int, bool), List<int>>();
        var order = new List<(int, int, bool)>();
        for (int i = 0; i < members.Count; i++)
        {
            var v = members[i];
            _looks[i] = BakedLook.Of(v, Gate);
            if (!_looks[i].Active) continue;
            var p = v.Owner.Placement.Position;
            var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize), OnGround(v));
            if (!byCell.TryGetValue(key, out var list))
            {
                byCell[key] = list = new List<int>();
                order.Add(key);
            }
            list.Add(i);
            if ((i + 1) % (chunk * SortsPerWrite) == 0) yield return true;
        }
        // Uploading the whole city at once is a long stretch of its own: a chunked bake yields between cells too.
        int written = 0, finished = 0, finishChunk = chunk == int.MaxValue ? int.MaxValue : chunk * FinishVerticesPerMember;
        foreach (var key in order)
        {
            if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new StaticCell();
            cell.Opaque.Shelf = cell.Translucent.Shelf = shelf;
            foreach (int i in byCell[key])
            {
                writer.Write(members[i], cell.Opaque, cell.Translucent);
                if (++written % chunk == 0) yield return true;
            }
            if (cell.IsEmpty) continue;
            cell.Finish(upload);
            finished += cell.VertexCount + FinishVerticesPerCell;
            if (finished >= finishChunk)
            {
                finished = 0;
                yield return true;
            }
        }
        _cellList.Clear();
        foreach (var (key, cell) in _cells.ToList())
        {
            cell.Opaque.Shelf = cell.Translucent.Shelf = null;
            if (cell.IsEmpty)
            {
                cell.Dispose();
                _cells.Remove(key);
                continue;
            }
            _cellList.Add(cell);
        }
    }

    /// <summary>Members sorted into their cells per member written, in a stretch's count.</summary>
    private const int SortsPerWrite = 4;

    /// <summary>
    /// Frames a baked group stays on the GPU while hidden. A level's scene holds every level's content, all baked
    /// ahead while it loads because which one its scripts switch on is not known yet; the others then stay hidden for
    /// the whole level (under the driver, 150 thousand vertices, their buffers and 400-odd meshes: 4-5 MiB). A group
    /// hidden this long is let go, and baked again should it be shown (a level switched on in a running scene).
    /// </summary>
    public const int HiddenFramesKept = 120;

    private int _hiddenFor;

    /// <summary>Whether it has meshes and has been hidden for <see cref="HiddenFramesKept"/> frames.</summary>
    public bool LongHidden => !Visible && _cellList.Count > 0 && _hiddenFor >= HiddenFramesKept;

    /// <summary>Lets go of the group's meshes; shown again, it bakes anew.</summary>
    public void PutAway()
    {
        Dispose();
        _dirty = true;
        _hiddenFor = 0;
    }

    /// <summary>Vertices measured and uploaded per member of a bake's stretch: about as long as writing that member.</summary>
    private const int FinishVerticesPerMember = 40;

    /// <summary>
    /// What making a cell's GPU buffers costs, in vertices uploaded: the lamps' pools are nearly two hundred cells
    /// of a hundred-odd vertices each, which counted by their vertices alone made one stretch of 8-15 ms.
    /// </summary>
    private const int FinishVerticesPerCell = 1000;

    public void DrawTranslucent(Material m, in ViewFrustum view) => DrawTranslucent(m, m, default, view);

    public void DrawTranslucent(Material m, Material cutting, in CutBox cut, in ViewFrustum view)
    {
        if (!Visible) return;
        foreach (var c in _cellList)
            if (view.Intersects(c.Min, c.Max)) c.DrawTranslucent(cut.Reaches(c.Min, c.Max) ? cutting : m);
    }

    /// <summary>
    /// Whether a visual's box lies at most at the ground's top. Only a guess of where to bake it: a cell's own bounds
    /// decide whether it is cut away.
    /// </summary>
    private static bool OnGround(Visual v)
    {
        var world = v.Owner.Placement.WorldMatrix;
        float top = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f) * v.Size + v.Offset;
            top = MathF.Max(top, Vector3.Transform(corner, world).Y);
        }
        return top <= SightCone.GroundTop;
    }

    public void Dispose()
    {
        foreach (var c in _cellList) c.Dispose();
        _cellList.Clear();
        _cells.Clear();
    }
}
