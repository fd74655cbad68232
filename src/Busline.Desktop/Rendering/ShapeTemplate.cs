using System.Numerics;

namespace Busline.Desktop.Rendering;

/// <summary>
/// A unit shape (extents -0.5 to 0.5) with flat normals, in triangles wound counter-clockwise seen from outside,
/// plus the same triangles wound the other way for transforms that mirror (the z flip into raylib's space does).
/// </summary>
internal sealed class ShapeTemplate
{
    public ShapeTemplate(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Reversed = new ushort[indices.Length];
        for (int i = 0; i < indices.Length; i += 3)
        {
            Reversed[i] = indices[i];
            Reversed[i + 1] = indices[i + 2];
            Reversed[i + 2] = indices[i + 1];
        }
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    public ushort[] Reversed { get; }
    public int VertexCount => Positions.Length;
}
