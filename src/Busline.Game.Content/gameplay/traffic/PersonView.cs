using System.Numerics;
using Busline.Engine;
using Busline.Traffic;

namespace Busline.Game.Scenes;

/// <summary>The scene side of one person of the crowd: a figure walking where the simulation has them.</summary>
internal sealed class PersonView(SceneObject root, AnimationParameters walk)
{
    private Vector2 _last;
    private bool _shown;

    public SceneObject Root { get; } = root;

    public void Follow(Pedestrian p, float dt)
    {
        if (!p.Active)
        {
            if (_shown)
            {
                _shown = false;
                Root.SetActive(false);
            }
            return;
        }
        if (!_shown)
        {
            _shown = true;
            Root.SetActive(true);
            _last = p.Position;
        }
        Root.Placement.Position = new Vector3(p.Position.X, SurfaceHeight(p), p.Position.Y);
        Root.Placement.Rotation = Euler.ToQuaternion(0, MathF.Atan2(p.Direction.X, p.Direction.Y) * 180f / MathF.PI, 0);
        walk.SetBool("isWalking", p.IsWalking);
        walk.AdvanceWalk(Vector2.Distance(_last, p.Position));
        _last = p.Position;
    }

    /// <summary>On the pavement's top, or on the road while crossing it.</summary>
    private static float SurfaceHeight(Pedestrian p) =>
        p.State == WalkState.Crossing && City.CityPlan.IsOnCarriageway(p.Position) ? City.SurfaceTops.Road : City.SurfaceTops.Pavement;
}
