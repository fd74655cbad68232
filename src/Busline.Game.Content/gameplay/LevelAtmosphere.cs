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

    protected override void OnCreate()
    {
        var atmosphere = Owner.GetComponent<Atmosphere>() ?? Owner.AddComponent<Atmosphere>();
        if (plans.Length == 0)
        {
            atmosphere.Set(TimeOfDay.Noon, Weather.Clear);
            return;
        }
        var plan = plans[SceneIndex.Level(Runtime, plans.Length)];
        atmosphere.Set(plan.TimeOfDay, plan.Weather);
    }

    /// <summary>The scene's atmosphere object, first among the roots so the renderer finds it at once.</summary>
    public static SceneObject Build(Scene scene, IEnumerable<LevelPlan> plans)
    {
        var o = scene.CreateObject("Atmosphere");
        o.AddComponent<Atmosphere>();
        o.AddComponent<LevelAtmosphere>().plans = plans.ToArray();
        return o;
    }
}
