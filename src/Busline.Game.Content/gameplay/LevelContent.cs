using System.Numerics;
using Busline.Engine;
using Busline.Game.City;

namespace Busline.Game.Scenes;

/// <summary>
/// One level's content, built inactive under "Levels": its two stop zones with their markers, the waiting
/// passengers, the other walkers, the drop-off point, the hazards and its countdown. The mission loader switches
/// on the selected level's; nothing of the other levels runs.
/// </summary>
internal sealed class LevelContent
{
    private static readonly Rgba PickupGlow = new(40, 220, 90, 150);
    private static readonly Rgba DropGlow = new(40, 160, 255, 150);
    private static readonly Rgba Darkened = new(25, 45, 35, 170);
    private static readonly Rgba DarkenedDrop = new(20, 35, 60, 170);

    public LevelContent(SceneObject levels, LevelPlan plan, SceneObject[] buses, Label timerText, SceneObject gameOverPanel)
    {
        Plan = plan;
        Root = levels.CreateChild($"Level{plan.Index}");

        var pickup = Stop(plan.Pickup, "Pickup", PickupGlow, Darkened);
        PickupMarker = pickup.Marker;
        PickupDark = pickup.Dark;
        PickupZone = pickup.Zone;
        PickupInside = pickup.Glow;
        var drop = Stop(plan.Drop, "Drop", DropGlow, DarkenedDrop);
        DropMarker = drop.Marker;
        DropDark = drop.Dark;
        DropZone = drop.Zone;
        DropInside = drop.Glow;
        DropMarker.SetActive(false);

        var people = Root.CreateChild("People");
        Passengers =
        [
            Boarding<PassengerScript>(people, 0, p => p.cars = buses),
            Boarding<PassengerScript1>(people, 1, p => p.cars = buses),
            Boarding<PassengerScript2>(people, 2, p => p.cars = buses),
        ];
        for (int i = 0; i < plan.Walkers.Count; i++)
        {
            var w = PeopleBuilder.Person(people, $"Walker{i}", plan.Walkers[i], plan.Index + 3 + i);
            switch (i % 3)
            {
                case 0: w.AddComponent<PasangerIdel>(); break;
                case 1: w.AddComponent<Player>(); break;
                default: w.AddComponent<DropPlayer>(); break;
            }
        }
        // A follower of the bus is taken off the street where it would step into the road at the pickup.
        var destroy = Shapes.Place(Root, "WalkerExit", Ground(plan.Pickup.KerbSide.Center, 0), plan.Pickup.Pose.YawDegrees);
        destroy.Tag = "Destroy";
        Shapes.Trigger(destroy, plan.Pickup.KerbSide.Size.X, 1f, 2f);

        Arrival = Shapes.Place(Root, "arived", plan.Arrival.Position, plan.Arrival.YawDegrees);
        var arrivalTrigger = Shapes.Place(Root, "DropDestination", Ground(plan.ArrivalTrigger.Center, plan.Arrival.Position.Y),
            plan.ArrivalTrigger.YawDegrees);
        arrivalTrigger.Tag = "DropDest1";
        Shapes.Trigger(arrivalTrigger, plan.ArrivalTrigger.Size.X, plan.ArrivalTrigger.Size.Y, 2f);

        var hazards = Root.CreateChild("Hazards");
        var cause = gameOverPanel.GetComponent<LossCause>();
        foreach (var h in plan.Hazards) HazardBuilder.Build(hazards, h, cause);

        var timer = Root.CreateChild("Countdown").AddComponent<Timer>();
        timer.TimerText = timerText;
        timer.countdownTime = CityTraffic.Countdown(plan, StreetLifeSwitch.On);
        timer.GameoverDia = gameOverPanel;
        Timer = timer;

        Root.SetActive(false);
    }

    public LevelPlan Plan { get; }
    public SceneObject Root { get; }
    public SceneObject PickupMarker { get; }
    public SceneObject PickupDark { get; }
    public SceneObject DropMarker { get; }
    public SceneObject DropDark { get; }
    public SceneObject PickupZone { get; }
    public SceneObject DropZone { get; }
    /// <summary>Lit while the whole bus stands inside the bay.</summary>
    public SceneObject PickupInside { get; }
    public SceneObject DropInside { get; }
    public SceneObject[] Passengers { get; }
    public SceneObject Arrival { get; }
    public Timer Timer { get; }

    /// <summary>The walkers' door area reaches this far into the lane, for a bus stopped off the lane's centre.</summary>
    private const float DoorAreaWiden = 1.5f;
    /// <summary>The door area runs on past both ends of the bay by a bus length, for a bus overhanging either end.</summary>
    private const float LongestBus = 18f;

    private static Vector3 Ground(Vector2 p, float y) => new(p.X, y, p.Y);

    private (SceneObject Marker, SceneObject Dark, SceneObject Zone, SceneObject Glow) Stop(StopZone stop, string tag, Rgba glow, Rgba dark)
    {
        float yaw = stop.Pose.YawDegrees, w = stop.Area.Size.X, len = stop.Area.Size.Y;
        var zone = Shapes.Place(Root, $"{tag}Zone", Ground(stop.Area.Center, 0), yaw);
        zone.Tag = tag;
        Shapes.Trigger(zone, w, len);

        var marker = Bay(Shapes.Place(Root, $"{tag}Marker", Ground(stop.Area.Center, 0), yaw), w, len, glow, 0.7f);
        var darkMarker = Bay(Shapes.Place(Root, $"{tag}MarkerDark", Ground(stop.Area.Center, 0), yaw), w, len, dark, 0f);
        darkMarker.SetActive(false);

        // The walkers' ground between the kerb and a stopped bus's doors, long enough for the longest bus
        // stopping anywhere over the bay.
        var right = Headings.RightOf(stop.Pose.Forward);
        var kerbSide = Shapes.Place(Root, $"{tag}DoorArea", Ground(stop.KerbSide.Center - right * (DoorAreaWiden / 2), SurfaceTops.Road), yaw);
        kerbSide.AddComponent<WalkSurface>().Size =
            new Vector2(stop.KerbSide.Size.X + DoorAreaWiden, stop.KerbSide.Size.Y + 2 * LongestBus);

        bool pickup = tag == "Pickup";
        BayMarks.Sign(Root, $"{tag}Sign", Ground(stop.KerbSide.Center + right * 2.2f + stop.Pose.Forward * SignAlong(stop),
            SurfaceTops.Pavement), yaw, glow, pickup);
        BusShelter.Build(Root, stop, SignAlong(stop));
        BayMarks.Beacon(marker, glow, pickup);
        // Road paint that stays whatever the markers do: the bay's outline and a bar across each end.
        var paint = Shapes.Place(Root, $"{tag}BayLines", Ground(stop.Area.Center, SurfaceTops.Mark), yaw);
        Outline(paint, w + 0.3f, len + 0.3f, 0.15f, 0.01f, new Rgba(235, 235, 225), 0f);
        Shapes.Freeze(paint);
        var inside = Shapes.Place(Root, $"{tag}InsideGlow", Ground(stop.Area.Center, 0), yaw);
        Outline(inside, w + 0.3f, len + 0.3f, 0.35f, 0.06f, new Rgba(255, 255, 200), 1f);
        inside.SetActive(false);
        return (marker, darkMarker, zone, inside);
    }

    private static void Outline(SceneObject o, float w, float len, float line, float y, Rgba colour, float glow)
    {
        Shapes.Part(o, "SideL", ShapeKind.Box, new Vector3(-w / 2, y, 0), new Vector3(line, 0.02f, len), colour, glow);
        Shapes.Part(o, "SideR", ShapeKind.Box, new Vector3(w / 2, y, 0), new Vector3(line, 0.02f, len), colour, glow);
        Shapes.Part(o, "EndF", ShapeKind.Box, new Vector3(0, y, len / 2), new Vector3(w + line, 0.02f, line), colour, glow);
        Shapes.Part(o, "EndB", ShapeKind.Box, new Vector3(0, y, -len / 2), new Vector3(w + line, 0.02f, line), colour, glow);
    }

    /// <summary>Where the bay's sign stands along the bay from its middle: near its far end.</summary>
    public static float SignAlong(StopZone stop) => stop.Area.Size.Y / 2 - 1f;

    /// <summary>A painted bay on the road: a translucent fill with a brighter border.</summary>
    private static SceneObject Bay(SceneObject o, float w, float len, Rgba colour, float glow)
    {
        Shapes.Look(o, ShapeKind.Plane, new Vector3(w, 0, len), colour, new Vector3(0, 0.03f, 0), glow, translucent: true);
        var edge = colour with { A = 230 };
        Shapes.Part(o, "EdgeL", ShapeKind.Box, new Vector3(-w / 2 + 0.1f, 0.035f, 0), new Vector3(0.2f, 0.02f, len), edge, glow);
        Shapes.Part(o, "EdgeR", ShapeKind.Box, new Vector3(w / 2 - 0.1f, 0.035f, 0), new Vector3(0.2f, 0.02f, len), edge, glow);
        Shapes.Part(o, "EdgeF", ShapeKind.Box, new Vector3(0, 0.035f, len / 2 - 0.1f), new Vector3(w, 0.02f, 0.2f), edge, glow);
        Shapes.Part(o, "EdgeB", ShapeKind.Box, new Vector3(0, 0.035f, -len / 2 + 0.1f), new Vector3(w, 0.02f, 0.2f), edge, glow);
        return o;
    }

    private SceneObject Boarding<T>(SceneObject people, int i, Action<T> wire) where T : Behaviour, new()
    {
        var p = PeopleBuilder.Person(people, $"Passenger{i}", Plan.WaitingPassengers[i], Plan.Index + i);
        wire(p.AddComponent<T>());
        return p;
    }
}
