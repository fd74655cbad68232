using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// Tells the renderer which bus a script-driven camera (chase, top, minimap) follows, so the view moves with the
/// bus's drawn placement between physics steps. The scene is built before the bus is chosen, hence at creation.
/// </summary>
public sealed class LensFollowsSelectedBus : Behaviour
{
    public SceneObject[] cars = Array.Empty<SceneObject>();
    /// <summary>Above 0, the bus is this camera's subject, kept in sight through the scenery within this many metres of it.</summary>
    public float keepInSight;

    protected override void OnCreate()
    {
        if (cars.Length == 0 || Owner.GetComponent<CameraLens>() is not { } lens) return;
        lens.Follows = cars[SceneIndex.Bus(Runtime, cars.Length)];
        if (keepInSight > 0)
        {
            lens.Subject = lens.Follows;
            lens.SubjectRadius = keepInSight;
        }
    }
}
