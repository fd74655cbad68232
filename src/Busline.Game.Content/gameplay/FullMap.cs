using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>
/// The whole city from above, north up, over the driving view while it is open: the route to the stop, the bays'
/// ring and cross, and the bus. The map action (Tab) or its button opens and closes it. The route is painted
/// wider while it is open, so that it reads at the map's scale.
/// </summary>
public sealed class FullMap : Behaviour
{
    public const float Height = 400f;
    public const float RouteWidthOnMap = 5f;

    /// <summary>
    /// Where the map sits, as fractions of the window: between the buttons on the left and the minimap and pedals on
    /// the right, under the countdown, with a gap before the minimap's frame so the two frames read apart. The city
    /// fills its height. The steering and the speedometer lie under it and hide while it is open.
    /// </summary>
    public static readonly RectF Rect = new(0.195f, 0.125f, 0.55f, 0.76f);

    /// <summary>The bus's arrow floats this high, above what the driving views look at, below the map's camera.</summary>
    public const float MarkerHeight = 30f;

    /// <summary>Metres of ground shown south of the city, where the legend stands.</summary>
    public const float SouthMargin = 50f;

    public SceneObject view = null!;
    public SceneObject legend = null!;
    public RouteLine route = null!;
    public SceneObject[] markers = Array.Empty<SceneObject>();
    /// <summary>The driving controls, whose widgets would draw over the map.</summary>
    public DriveControls? controls;

    public bool IsOpen => view.ActiveSelf;

    public void Toggle()
    {
        bool open = !view.ActiveSelf;
        view.SetActive(open);
        legend.SetActive(open);
        route.width = open ? RouteWidthOnMap : RouteLine.RoadWidth;
        if (controls != null) controls.WidgetsShown = !open;
        if (markers.Length > 0) markers[SceneIndex.Bus(Runtime, markers.Length)].SetActive(open);
    }

    internal static FullMap Build(Scene scene, DrivingScreen screen, RouteLine route, SceneObject[] cars)
    {
        var o = scene.CreateObject("FullMap");
        var camera = o.CreateChild("FullMapCamera");
        // A strip of open ground south of the city lies under the legend.
        camera.Placement.Position = new Vector3(0, Height, -SouthMargin / 2);
        camera.Placement.Rotation = Euler.ToQuaternion(90, 0, 0);
        var lens = camera.AddComponent<CameraLens>();
        lens.Depth = 20;
        lens.Orthographic = true;
        lens.Viewport = Rect;
        lens.OrthographicSize = StreetGrid.Extent + 12f + SouthMargin / 2;
        lens.Far = Height + 50f;
        lens.DrawSky = false;
        lens.Background = new Rgba(36, 52, 40);
        camera.SetActive(false);

        var root = screen.Root.GetComponent<Panel>()!;
        var card = UiKit.Panel(root, "MapLegend", 0, 0, 0, 0, 8, 8, UiKit.Surface, 6);
        card.AnchorMin = new Vector2(Rect.X, Rect.Y);
        card.AnchorMax = new Vector2(Rect.Right, Rect.Bottom);
        card.Pivot = new Vector2(0.5f, 0.5f);
        card.Color = Rgba.Transparent;
        card.Outline = UiKit.Highlight;
        card.BlocksPointer = false;
        var key = UiKit.Panel(card, "Legend", 0.5f, 1f, 0, -8, 700, 40, UiKit.Surface);
        key.BlocksPointer = false;
        UiKit.Label(key, "Text", "North \u2191   Orange: your route   Arrow: the bus   Ring: PICKUP   Cross: DROP   [Tab] closes",
            0.5f, 0.5f, 0, 0, 690, 34, UiKit.SmallSize);
        card.Owner.SetActive(false);

        var map = o.AddComponent<FullMap>();
        map.view = camera;
        map.legend = card.Owner;
        map.route = route;
        map.markers = cars.Select(Marker).ToArray();
        return map;
    }

    /// <summary>A white arrow over the bus, pointing the way it faces, big enough to find on the whole city.</summary>
    private static SceneObject Marker(SceneObject bus)
    {
        var m = bus.CreateChild("MapMarker");
        m.Placement.LocalPosition = new Vector3(0, MarkerHeight, 0);
        var white = new Rgba(250, 250, 250);
        Shapes.Part(m, "Shaft", ShapeKind.Box, new Vector3(0, 0, -4.5f), new Vector3(4.5f, 0.4f, 15f), white, 1f);
        foreach (float turn in new[] { 35f, -35f })
        {
            var head = Shapes.Part(m, $"Head{turn}", ShapeKind.Box, new Vector3(turn > 0 ? -3.3f : 3.3f, 0, 5.2f),
                new Vector3(3.9f, 0.4f, 13.5f), white, 1f);
            head.Placement.LocalRotation = Euler.ToQuaternion(0, turn, 0);
        }
        m.SetActive(false);
        return m;
    }
}
