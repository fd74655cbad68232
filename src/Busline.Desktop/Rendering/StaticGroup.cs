using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The never-moving visuals under one non-static object (their gate), baked into a few meshes. The gate switches
/// the whole group on and off for free; a change inside it bakes the group again.
/// </summary>
internal sealed class StaticGroup : IDisposable
{
    private readonly GeometrySet _opaque = new();
    private readonly GeometrySet _translucent = new();
    private readonly MeshList _opaqueMeshes = new(dynamic: false);
    private readonly MeshList _translucentMeshes = new(dynamic: false);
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
    public int VertexCount => _opaque.VertexCount + _translucent.VertexCount;
    public int DrawCalls => _opaqueMeshes.DrawCalls + _translucentMeshes.DrawCalls;

    public void Replace(List<Visual> members)
    {
        Members = members;
        _dirty = true;
    }

    /// <summary>Decides whether the group shows this frame and bakes it again if any member changed. Returns whether it baked.</summary>
    public bool Refresh(VisualWriter writer, bool upload)
    {
        Visible = Gate == null || Gate.ActiveInHierarchy;
        if (!Visible) return false;
        if (!_dirty)
        {
            var members = Members;
            if (_looks.Length != members.Count) _dirty = true;
            else
                for (int i = 0; i < members.Count; i++)
                    if (BakedLook.Of(members[i]) != _looks[i]) { _dirty = true; break; }
        }
        if (!_dirty) return false;
        Bake(writer, upload);
        return true;
    }

    private void Bake(VisualWriter writer, bool upload)
    {
        _dirty = false;
        BakeCount++;
        _opaque.Clear();
        _translucent.Clear();
        if (_looks.Length != Members.Count) _looks = new BakedLook[Members.Count];
        for (int i = 0; i < Members.Count; i++)
        {
            var v = Members[i];
            _looks[i] = BakedLook.Of(v);
            if (v.IsActive) writer.Write(v, _opaque, _translucent);
        }
        if (!upload) return;
        _opaqueMeshes.Upload(_opaque);
        _translucentMeshes.Upload(_translucent);
    }

    public void DrawOpaque(Material m) { if (Visible) _opaqueMeshes.Draw(m); }
    public void DrawTranslucent(Material m) { if (Visible) _translucentMeshes.Draw(m); }

    public void Dispose()
    {
        _opaqueMeshes.Dispose();
        _translucentMeshes.Dispose();
    }
}
