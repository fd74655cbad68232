using System.Numerics;

namespace Busline.Desktop.Rendering;

/// <summary>Collects faces for a shape template, orienting every triangle to face along its given normal.</summary>
internal sealed class TemplateBuilder
{
    private readonly List<Vector3> _p = new();
    private readonly List<Vector3> _n = new();
    private readonly List<ushort> _i = new();

    /// <summary>A flat polygon (convex, corners in order either way round) facing along the normal.</summary>
    public void Polygon(Vector3 normal, params Vector3[] corners)
    {
        int start = _p.Count;
        foreach (var c in corners)
        {
            _p.Add(c);
            _n.Add(normal);
        }
        for (int k = 1; k + 1 < corners.Length; k++) Triangle(start, start + k, start + k + 1, normal);
    }

    private void Triangle(int a, int b, int c, Vector3 normal)
    {
        var cross = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
        if (Vector3.Dot(cross, normal) < 0) (b, c) = (c, b);
        _i.Add((ushort)a);
        _i.Add((ushort)b);
        _i.Add((ushort)c);
    }

    public ShapeTemplate Build() => new(_p.ToArray(), _n.ToArray(), _i.ToArray());
}
