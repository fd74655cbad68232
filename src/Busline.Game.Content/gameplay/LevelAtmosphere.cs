using Busline.Engine;
using Busline.Game.City;

namespace Busline.Game.Scenes;

/// <summary>
/// Sets the gameplay scene's hour and weather from the selected level's record when the scene starts (the
/// program's overrides win). Only the look follows: nothing of the game reads the atmosphere.
/// </summary>
internal sealed class LevelAtmosphere : Behaviour
{
    public LevelPlan[] plans = [];

    protected override void OnCreate() => Apply(Owner.GetComponent<Atmosphere>() ?? Owner.AddComponent<Atmosphere>(), plans);

    private static void Apply(Atmosphere atmosphere, LevelPlan[] plans)
    {
        if (plans.Length == 0)
        {
            atmosphere.Set(TimeOfDay.Noon, Weather.Clear);
            return;
        }
        var plan = plans[SceneIndex.Level(atmosphere.Runtime, plans.Length)];
        atmosphere.Set(plan.TimeOfDay, plan.Weather);
    }

    /// <summary>
    /// The scene's atmosphere object, first among the roots so the renderer finds it at once. It is set while the
    /// scene is built as well, so scenery baked behind the loading screen is baked in the level's light.
    /// </summary>
    public static SceneObject Build(Scene scene, IEnumerable<LevelPlan> plans)
    {
        var o = scene.CreateObject("Atmosphere");
        var atmosphere = o.AddComponent<Atmosphere>();
        var behaviour = o.AddComponent<LevelAtmosphere>();
        behaviour.plans = plans.ToArray();
        Apply(atmosphere, behaviour.plans);
        return o;
    }
}
