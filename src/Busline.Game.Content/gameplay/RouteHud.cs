using System.Numerics;
using Busline.Engine;
using Busline.Game.City;

namespace Busline.Game.Scenes;

/// <summary>
/// The way-finding corner of the driving screen: an arrow that points where the route goes next, seen from the
/// driver's seat, and the metres left along it to the stop.
/// </summary>
public sealed class RouteHud : Behaviour
{
    /// <summary>The arrow points at the route this far ahead, so it turns before the bus reaches a corner.</summary>
    public const float LookAhead = 25f;

    /// <summary>Arrows for the eight directions, clockwise from straight ahead.</summary>
    public static readonly string[] Arrows = ["\u2191", "\u2197", "\u2192", "\u2198", "\u2193", "\u2199", "\u2190", "\u2196"];

    public RouteLine route = null!;
    public SceneObject[] cars = Array.Empty<SceneObject>();
    public Label arrow = null!;
    public Label distance = null!;
    public SceneObject box = null!;

    private int _shownArrow = -1;
    private int _shownMetres = -1;
    private RouteStop _shownStop = RouteStop.None;

    /// <summary>Which of <see cref="Arrows"/> shows a point seen from a place and heading.</summary>
    public static int ArrowFor(Vector2 from, float yaw, Vector2 to)
    {
        if (Vector2.DistanceSquared(from, to) < 1e-4f) return 0;
        float rel = Headings.Wrap(Headings.YawOf(to - from) - yaw);
        return (int)MathF.Round(rel / 45f) % 8;
    }

    /// <summary>Distances shown in whole metres near the stop and in steps of five farther off, so the figure is calm.</summary>
    public static int ShownMetres(float metres) => metres < 100 ? (int)MathF.Round(metres) : 5 * (int)MathF.Round(metres / 5);

    public static string StopName(RouteStop stop) => stop == RouteStop.Pickup ? "PICKUP" : "DROP";

    protected override void OnAfterFrame()
    {
        var stop = route.Stop;
        var pose = route.StopPose;
        var bus = cars.Length == 0 ? null : cars[SceneIndex.Bus(Runtime, cars.Length)];
        if (stop == RouteStop.None || pose is not { } target || bus == null)
        {
            if (box.ActiveSelf) box.SetActive(false);
            _shownStop = RouteStop.None;
            return;
        }
        var at = new Vector2(bus.Placement.Position.X, bus.Placement.Position.Z);
        var towards = route.PointAhead(LookAhead) ?? target.Ground;
        int a = ArrowFor(at, bus.Placement.EulerAngles.Y, towards);
        int m = ShownMetres(route.RemainingMetres ?? Vector2.Distance(at, target.Ground));
        if (!box.ActiveSelf) box.SetActive(true);
        if (a == _shownArrow && m == _shownMetres && stop == _shownStop) return;
        _shownArrow = a;
        _shownMetres = m;
        _shownStop = stop;
        arrow.Text = Arrows[a];
        distance.Text = $"{StopName(stop)} {m} m";
    }

    internal static RouteHud Build(DrivingScreen screen, RouteLine route, SceneObject[] cars)
    {
        var root = screen.Root.GetComponent<Panel>()!;
        // Left of the countdown: the minimap takes the top right corner.
        var box = UiKit.Panel(root, "RouteHud", 0.5f, 0, -250, 20, 290, 64);
        box.BlocksPointer = false;
        var arrow = UiKit.Label(box, "Arrow", Arrows[0], 0, 0.5f, 34, 0, 56, 56, UiKit.HeadingSize, UiKit.Highlight, bold: true);
        var distance = UiKit.Label(box, "Distance", "", 0, 0.5f, 96, 0, 185, 40, UiKit.BodySize, align: TextAlign.Left, bold: true);
        // On the route object, which stays active while the box comes and goes.
        var hud = route.Owner.AddComponent<RouteHud>();
        hud.route = route;
        hud.cars = cars;
        hud.arrow = arrow;
        hud.distance = distance;
        hud.box = box.Owner;
        return hud;
    }
}
