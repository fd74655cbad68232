using System.Numerics;
using Busline.Engine;
using Busline.Game.City;

namespace Busline.Game.Scenes;

/// <summary>
/// The city behind a menu: the streets and buildings at an hour of their own, seen from a camera that circles slowly
/// over the middle of the city, dimmed under the menu's panels by a see-through backdrop.
/// </summary>
internal static class MenuBackdrop
{
    /// <summary>The menu's backdrop lets this much of the city through.</summary>
    public static readonly Rgba Dimmed = UiKit.Backdrop with { A = 150 };

    public static void Build(Scene scene, TimeOfDay time)
    {
        var sky = scene.CreateObject("Atmosphere");
        sky.AddComponent<Atmosphere>().Set(time, Weather.Clear);
        CitySceneBuilder.Build(scene, CityPlan.Default);
        // A menu leads to the levels, whose street life needs the first level's lane map: it is made while the
        // menus are up rather than in a level's loading frames.
        if (StreetLifeSwitch.On) CityTraffic.MakeFirstMapAhead();
        var camera = scene.CreateObject("MenuCamera");
        var lens = camera.AddComponent<CameraLens>();
        lens.FieldOfView = 50f;
        lens.Near = 0.5f;
        camera.AddComponent<MenuFlight>();
    }
}

/// <summary>
/// Flies its camera round the middle of the city, high over the roofs, looking down at the streets. A menu left
/// alone for <see cref="RestAfterSeconds"/> lets the camera glide to a stop, so an idle menu costs next to nothing
/// to show; any key, button, touch or mouse movement sets it flying again.
/// </summary>
internal sealed class MenuFlight : Behaviour
{
    public const float Radius = 160f;
    public const float Height = 78f;
    /// <summary>Degrees a second: one round in about six minutes.</summary>
    public const float Rate = 1f;
    public const float RestAfterSeconds = 30f;
    /// <summary>Share of full speed gained or lost per second when starting or coming to rest.</summary>
    private const float Ease = 0.5f;

    public float angle = 30f;
    /// <summary>Seconds since the player last did anything.</summary>
    public float idle;
    /// <summary>Share of the full rate the camera flies at, 0 at rest.</summary>
    public float speed = 1f;

    protected override void OnCreate() => Place();

    protected override void OnFrame()
    {
        // Real time: the flight goes on while a menu has the game's time stopped.
        float dt = Time.UnscaledDeltaTime;
        idle = Touched() ? 0f : idle + dt;
        float want = idle < RestAfterSeconds ? 1f : 0f;
        speed = want > speed ? MathF.Min(want, speed + Ease * dt) : MathF.Max(want, speed - Ease * dt);
        if (speed <= 0f) return;
        angle = (angle + Rate * speed * dt) % 360f;
        Place();
    }

    private bool Touched()
    {
        var input = Input;
        return input.AnyKeyWentDown || input.AnyGamepadButtonWentDown || input.MouseDelta != Vector2.Zero || input.Scroll != 0
            || input.MouseHeld(0) || input.MouseHeld(1) || input.TouchCount > 0;
    }

    private void Place()
    {
        float a = angle * MathF.PI / 180f;
        var at = new Vector3(Radius * MathF.Sin(a), Height, Radius * MathF.Cos(a));
        Placement.Position = at;
        // Look at a point ahead on the circle, below the camera, so the view sweeps along the streets.
        float b = (angle + 40f) * MathF.PI / 180f;
        var target = new Vector3(Radius * 0.6f * MathF.Sin(b), 0, Radius * 0.6f * MathF.Cos(b));
        var d = Vector3.Normalize(target - at);
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(d.Y) * 180f / MathF.PI;
        Placement.Rotation = Euler.ToQuaternion(pitch, yaw, 0);
    }
}
