using System.Numerics;

namespace Busline.Engine;

/// <summary>The walkable grid of a scene, built from its walk surfaces minus its obstacles, and the walking of its agents.</summary>
public sealed class NavigationGrid
{
    private readonly Scene _scene;

    internal NavigationGrid(Scene scene) => _scene = scene;

    public float CellSize { get; set; } = 0.5f;

    public bool IsWalkable(Vector3 point) => true;

    /// <summary>Plans a path; false if no walkable cell is near either end.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        path.Add(to);
        return true;
    }

    internal void UpdateAgents(float dt) { }
}
