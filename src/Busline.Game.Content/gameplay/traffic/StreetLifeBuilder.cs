using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Traffic;

namespace Busline.Game.Scenes;

/// <summary>
/// Builds the street life of the gameplay scene: a pool of cars (tag "Traffic") and of people (tag
/// "Pedestrian") as many as the busiest level has, a signal head on a pole before every stop line (tag
/// "Signal"), the line that tells the player what they did, and the two frame figures. Nothing of it is built
/// when the switch is off.
/// </summary>
internal static class StreetLifeBuilder
{
    /// <summary>Traffic meets the bus and nothing else: not the buildings, not each other.</summary>
    public const uint TrafficCategory = 1u << 4;

    /// <summary>
    /// Builds it a stretch at a time: the cars, the people, the signals and the rest are slices of a load (in a
    /// level's first load, which compiles their code, they made one stretch of 6-7 ms).
    /// </summary>
    public static IEnumerable<float> Stretches(Scene scene, SceneObject[] buses)
    {
        if (!StreetLifeSwitch.On)
            yield break;
        var root = scene.CreateObject("StreetLife");
        var life = root.AddComponent<StreetLife>();
        life.buses = buses;
        foreach (string column in new[] { FrameFigures.Traffic, FrameFigures.Pedestrians })
            root.CreateChild(column).AddComponent<StreetFigure>().Configure(column, life);

        int cars = LevelTable.All.Max(l => l.TrafficCars), people = LevelTable.All.Max(l => l.CrowdPeople);
        var carRoot = root.CreateChild("Cars");
        life.Cars = Made(cars, k => Car(carRoot, k, TrafficSim.KindOfSlot(k)));
        yield return ILoadBudget.Slice;
        var crowdRoot = root.CreateChild("Crowd");
        life.People = Made(people, k => Person(crowdRoot, k));
        yield return ILoadBudget.Slice;
        var signals = root.CreateChild("Signals");
        var lines = CityTraffic.MapFor(0).StopLines;
        life.Heads = Made(lines.Count, k => Head(signals, k, lines[k]));
        yield return ILoadBudget.Slice;

        var sounds = root.CreateChild("StreetSounds");
        var street = sounds.AddComponent<StreetSounds>();
        street.life = life;
        street.horn = SoundClips.AddSource(sounds.CreateChild("Horn"), SoundClips.Horn, 0.8f);
        street.reverse = SoundClips.AddSource(sounds.CreateChild("ReverseBeep"), SoundClips.ReverseBeep, 0.45f);
        street.airBrake = SoundClips.AddSource(sounds.CreateChild("AirBrake"), SoundClips.AirBrake, 0.5f);
        street.crossing = SoundClips.AddSource(sounds.CreateChild("CrossingBeep"), SoundClips.CrossingBeep, 0f);
        street.engines = Made(4, k => SoundClips.AddSource(sounds.CreateChild($"CarEngine{k}"), SoundClips.CarEngine, 0f));
        street.horns = Made(3, k => SoundClips.AddSource(sounds.CreateChild($"CarHorn{k}"), SoundClips.CarHorn, 0.5f));

        var canvas = UiKit.Canvas(scene, "StreetMessages");
        // Under the level-1 guide card, which would otherwise cover it, above the bump message, and narrow enough
        // (a longer one takes two lines) to stay clear of the minimap on every window shape.
        var message = UiKit.Label(canvas, "Message", "", 0.5f, 0, 0, 204, 600, 66, 26, UiKit.Highlight, bold: true);
        message.Wrap = true;
        message.Owner.SetActive(false);
        life.message = message;
    }

    /// <summary>
    /// The <paramref name="count"/> objects <paramref name="make"/> builds, in order. A loop, not a selected range: the
    /// framework's range and selection code over these types would be compiled on the game thread in the first load.
    /// </summary>
    private static T[] Made<T>(int count, Func<int, T> make)
    {
        var made = new T[count];
        for (int k = 0; k < made.Length; k++) made[k] = make(k);
        return made;
    }

    private static TrafficCarView Car(SceneObject parent, int index, VehicleKind kind)
    {
        float length = TrafficSim.LengthOf(kind), width = CarLooks.Width(kind), height = CarLooks.Height(kind);
        var o = parent.CreateChild($"Traffic{index}");
        o.Tag = "Traffic";
        var body = o.AddComponent<Body>();
        body.Mass = TrafficCarView.Mass;
        var volume = o.AddComponent<Volume>();
        volume.Shape = VolumeShape.Box;
        volume.Size = new Vector3(width, height, length);
        volume.Center = new Vector3(0, height / 2, 0);
        volume.Category = TrafficCategory;
        volume.CollidesWith = ~TrafficCategory;
        o.AddComponent<TrafficCarBump>();
        Busline.Game.City.Obstacle.Mark(volume, kind switch { VehicleKind.Bus => "bus", VehicleKind.Van => "van", VehicleKind.Taxi => "taxi", _ => "car" }, smooth: false);

        const float wheel = 0.32f;
        float lower = kind == VehicleKind.Bus ? height * 0.42f : kind == VehicleKind.Van ? height * 0.55f : height * 0.45f;
        Shapes.Part(o, "Wheels", ShapeKind.Box, new Vector3(0, wheel, 0), new Vector3(width * 0.92f, 2 * wheel, length * 0.86f), CarLooks.Tyres);
        var paintPart = Shapes.Part(o, "Body", ShapeKind.Box, new Vector3(0, wheel + lower / 2, 0), new Vector3(width, lower, length), CarLooks.Paint(kind, index));
        float top = wheel + lower;
        switch (kind)
        {
            case VehicleKind.Bus:
                // A band of windows between the painted sides and a pale roof.
                float band = (height - top) * 0.6f;
                Shapes.Part(o, "Windows", ShapeKind.Box, new Vector3(0, top + band / 2, 0), new Vector3(width * 0.98f, band, length * 0.98f), CarLooks.Glass);
                Shapes.Part(o, "Roof", ShapeKind.Box, new Vector3(0, top + band + (height - top - band) / 2, 0), new Vector3(width, height - top - band, length), CarLooks.Roof);
                break;
            case VehicleKind.Van:
                Shapes.Part(o, "Cab", ShapeKind.Box, new Vector3(0, top + (height - top) / 2, -0.3f), new Vector3(width, height - top, length * 0.8f), CarLooks.Paint(kind, index));
                Shapes.Part(o, "Windscreen", ShapeKind.Box, new Vector3(0, top + (height - top) * 0.45f, length * 0.36f), new Vector3(width * 0.96f, (height - top) * 0.8f, length * 0.2f), CarLooks.Glass);
                break;
            default:
                Shapes.Part(o, "Cabin", ShapeKind.Box, new Vector3(0, top + (height - top) / 2, -0.25f), new Vector3(width * 0.88f, height - top, length * 0.5f), CarLooks.Glass);
                if (kind == VehicleKind.Taxi)
                    Shapes.Part(o, "TaxiSign", ShapeKind.Box, new Vector3(0, height + 0.1f, -0.25f), new Vector3(0.7f, 0.2f, 0.3f), CarLooks.TaxiYellow, glow: 0.6f);
                break;
        }
        float y = wheel + lower * 0.6f, side = width / 2 - 0.25f, end = length / 2;
        // Headlamps shine fully after dark (the renderer's night colour).
        Lamp(o, "HeadLeft", new Vector3(-side, y, end), CarLooks.HeadLamp, 0.5f).NightColor = CarLooks.HeadLamp;
        Lamp(o, "HeadRight", new Vector3(side, y, end), CarLooks.HeadLamp, 0.5f).NightColor = CarLooks.HeadLamp;
        var brakes = new[] { Lamp(o, "BrakeLeft", new Vector3(-side, y, -end), CarLooks.BrakeLamp, 0.15f), Lamp(o, "BrakeRight", new Vector3(side, y, -end), CarLooks.BrakeLamp, 0.15f) };
        // Indicators at the corners, seen from ahead and from behind.
        var left = new[] { Lamp(o, "IndicatorLeft", new Vector3(-width / 2, y + 0.12f, end - 0.3f), CarLooks.Indicator, 0, 0.12f, 0.55f) };
        var right = new[] { Lamp(o, "IndicatorRight", new Vector3(width / 2, y + 0.12f, end - 0.3f), CarLooks.Indicator, 0, 0.12f, 0.55f) };
        o.SetActive(false);
        return new TrafficCarView(o, body, paintPart.GetComponent<Visual>()!, brakes, left, right);
    }

    private static Visual Lamp(SceneObject car, string name, Vector3 at, Rgba colour, float glow, float width = 0.3f, float length = 0.06f) =>
        Shapes.Part(car, name, ShapeKind.Box, at, new Vector3(width, 0.14f, length), colour, glow: glow).GetComponent<Visual>()!;

    private static PersonView Person(SceneObject parent, int index)
    {
        var o = parent.CreateChild($"Pedestrian{index}");
        o.Tag = "Pedestrian";
        Shapes.Look(o, ShapeKind.Person, new Vector3(0.5f, PeopleBuilder.Height, 0.32f), PeopleBuilder.Clothing(index + 3));
        var walk = o.AddComponent<AnimationParameters>();
        o.SetActive(false);
        return new PersonView(o, walk);
    }

    /// <summary>A pole on the pavement edge just before the line, its head turned to the drivers coming up to it.</summary>
    private static SignalHeadView Head(SceneObject parent, int index, StopLine line)
    {
        const float poleHeight = 3.2f, spacing = 0.3f;
        Vector2 right = new(line.Direction.Y, -line.Direction.X);
        Vector2 at = line.Position + right * (StreetGrid.HalfRoad - StreetGrid.KerbLane + 0.6f) - line.Direction * 0.6f;
        var o = parent.CreateChild($"Signal{index}");
        o.Tag = "Signal";
        o.Placement.Position = new Vector3(at.X, SurfaceTops.Pavement, at.Y);
        o.Placement.Rotation = Euler.ToQuaternion(0, Headings.YawOf(-line.Direction), 0);
        Shapes.Part(o, "Pole", ShapeKind.Cylinder, new Vector3(0, poleHeight / 2, 0), new Vector3(0.12f, poleHeight, 0.12f), Rgba.Hex(0x2C3E50));
        Shapes.Part(o, "Housing", ShapeKind.Box, new Vector3(0, poleHeight + 0.45f, 0), new Vector3(0.38f, 1.05f, 0.3f), Rgba.Hex(0x1C2022));
        var lamp = Shapes.Part(o, "Lamp", ShapeKind.Sphere, new Vector3(0, poleHeight + 0.45f, 0.17f), new Vector3(0.24f, 0.24f, 0.1f), SignalHeadView.Red, glow: 1f).GetComponent<Visual>()!;
        return new SignalHeadView(lamp, line.Junction, line.Group, spacing);
    }
}
