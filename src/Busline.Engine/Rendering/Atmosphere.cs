namespace Busline.Engine;

/// <summary>The hour a scene is lit for.</summary>
public enum TimeOfDay
{
    Morning,
    Noon,
    Dusk,
    Night,
}

/// <summary>What falls from the sky. It is only seen: nothing of the game's rules reads it.</summary>
public enum Weather
{
    Clear,
    Rain,
}

/// <summary>
/// The hour and the weather a scene is drawn in. The renderer lights the scene from the first active one it finds;
/// a scene without one is drawn at noon in clear weather. A program's overrides (<see cref="AtmosphereOverride"/>)
/// win over the scene's own values wherever the scene resolves them.
/// </summary>
public sealed class Atmosphere : Component
{
    public TimeOfDay TimeOfDay { get; set; } = TimeOfDay.Noon;
    public Weather Weather { get; set; } = Weather.Clear;

    /// <summary>How dark it is: 0 by day, about 0.6 at dusk, 1 at night. Windows and lamps glow by this much.</summary>
    public float Darkness => DarknessOf(TimeOfDay);

    public bool IsRaining => Weather == Weather.Rain;

    /// <summary>Lights are switched on at dusk and at night.</summary>
    public bool LightsOn => TimeOfDay is TimeOfDay.Dusk or TimeOfDay.Night;

    public static float DarknessOf(TimeOfDay t) => t switch
    {
        TimeOfDay.Dusk => 0.6f,
        TimeOfDay.Night => 1f,
        _ => 0f,
    };

    /// <summary>Sets the values, letting the runtime's override (if any) win over each of them.</summary>
    public void Set(TimeOfDay timeOfDay, Weather weather)
    {
        var over = Runtime.GetService<AtmosphereOverride>();
        TimeOfDay = over?.TimeOfDay ?? timeOfDay;
        Weather = over?.Weather ?? weather;
    }

    /// <summary>The first active atmosphere of the running scene, or null.</summary>
    public static Atmosphere? Of(Runtime runtime) => runtime.ActiveScene is { } scene ? In(scene) : null;

    /// <summary>The first active atmosphere of a scene (running or being loaded), or null.</summary>
    public static Atmosphere? In(Scene scene)
    {
        // By index: this runs every frame, and a foreach over the lists' interface makes an enumerator per object.
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (Find(roots[i]) is { } a) return a;
        return null;
    }

    private static Atmosphere? Find(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.GetComponent<Atmosphere>() is { IsDestroyed: false } a) return a;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (Find(children[i]) is { } found) return found;
        return null;
    }
}

/// <summary>
/// An hour and a weather that override every scene's own, for screenshots and tests; null keeps the scene's.
/// Added to the runtime as a service before the first scene starts.
/// </summary>
public sealed class AtmosphereOverride : IRuntimeService
{
    public TimeOfDay? TimeOfDay { get; init; }
    public Weather? Weather { get; init; }

    public void Tick(Runtime runtime, float realDelta)
    {
    }
}
