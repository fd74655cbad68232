using System.Numerics;
using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

public static partial class BusCatalog
{
    private static readonly Rgba[] Clothes =
    [
        new(200, 60, 60), new(60, 120, 200), new(230, 180, 50), new(70, 160, 90), new(150, 80, 170),
        new(240, 130, 60), new(90, 90, 100), new(40, 170, 170), new(220, 110, 150),
    ];

    /// <summary>How bus <paramref name="index"/> drives.</summary>
    public static VehicleTuning Handling(int index) => Entry(index).Handling.Tuning(Look(index));

    /// <summary>
    /// Builds bus <paramref name="index"/> for driving: a dynamic body with one solid footprint volume, the vehicle
    /// controller, the model, and the points and groups the gameplay scripts use. The root is active; connect the
    /// controller's <see cref="VehicleController.Controls"/> to the scene's driving controls.
    /// </summary>
    public static BusRig BuildGameplayBus(Scene scene, SceneObject? parent, int index)
    {
        var look = Look(index);
        var tuning = Handling(index);
        var root = scene.CreateObject($"Bus{index}-{Name(index).Replace(" ", "")}", parent);
        root.Tag = "Player";

        var body = root.AddComponent<Body>();
        body.Kind = BodyKind.Dynamic;
        body.Mass = tuning.Mass;
        body.FreezeRotation = false;
        body.LinearDamping = 0.02f;
        body.AngularDamping = 0.05f;
        body.ContinuousCollision = true;

        var solid = root.AddComponent<Volume>();
        solid.Shape = VolumeShape.Box;
        solid.Size = new Vector3(look.Width, look.Height, look.Length);
        solid.IsTrigger = false;

        var model = BuildModelParts(scene, root, index);
        var controller = root.AddComponent<VehicleController>();
        controller.Tuning = tuning;
        controller.SetWheels(model.Wheels);

        var doors = new List<BusDoorPanel>();
        for (int i = 0; i < model.Doors.Count; i++)
            doors.Add(new BusDoorPanel(model.Doors[i], 2, -(look.Doors[i].Width + 0.06f)));

        var passengerDoor = look.Doors[0];
        float side = look.Width / 2;
        var busDoor = root.CreateChild("BusDoor");
        busDoor.Placement.LocalPosition = new Vector3(side + 0.9f, 0, passengerDoor.CentreZ);
        busDoor.Tag = "door";
        var trigger = busDoor.AddComponent<Volume>();
        trigger.Shape = VolumeShape.Box;
        trigger.Size = new Vector3(1.5f, 2f, 1.5f);
        trigger.IsTrigger = true;
        busDoor.SetActive(false);

        var cube = root.CreateChild("Cube");
        cube.Placement.LocalPosition = new Vector3(side + 0.5f, 0, passengerDoor.CentreZ - 0.2f);

        var groups = new List<SceneObject>();
        for (int g = 0; g < 3; g++) groups.Add(PassengerGroup(root, model, g));

        var orbit = root.CreateChild("OrbitCameraMount");
        orbit.Placement.LocalPosition = new Vector3(0, look.Height * 0.6f, 0);

        // Over the aisle rather than beside the driver's head, which filled a corner of the view; under the ceiling
        // of the lower deck, so a double-decker shows its lower deck and not the top of its upper floor.
        var driverView = root.CreateChild("DriverViewMount");
        float ceiling = look.IsDoubleDeck ? look.WindowTop : look.Height - 0.22f;
        float eye = MathF.Min(model.DriverSeat.Y + 0.35f, ceiling - 0.2f);
        driverView.Placement.LocalPosition = new Vector3(0.4f, eye, model.DriverSeat.Z + 0.5f);
        driverView.Placement.LocalRotation = Euler.ToQuaternion(14f, 180f, 0f);

        var top = root.CreateChild("TopViewMarker");
        top.Placement.LocalPosition = new Vector3(0, 35f, look.Length * 0.3f);
        top.Placement.LocalRotation = Euler.ToQuaternion(90f, 0f, 0f);

        return new BusRig
        {
            Index = index, Root = root, Body = body, Solid = solid, Controller = controller, Model = model,
            Doors = doors, BusDoor = busDoor, DoorTrigger = trigger, Cube = cube, PassengerGroups = groups,
            OrbitCameraMount = orbit, DriverViewMount = driverView, TopViewMarker = top,
        };
    }

    /// <summary>A few seated figures spread along the bus, so each group fills a different stretch of windows.</summary>
    private static SceneObject PassengerGroup(SceneObject root, BusModel model, int group)
    {
        var o = root.CreateChild("psngr" + (group + 1));
        var seats = model.Seats;
        int perGroup = Math.Min(3, Math.Max(1, seats.Count / 3));
        for (int k = 0; k < perGroup && seats.Count > 0; k++)
        {
            int seat = (group + 3 * k) * seats.Count / (3 * perGroup) % seats.Count;
            Shapes.Part(o, "Passenger", ShapeKind.Person, seats[seat], new Vector3(0.45f, 1.1f, 0.35f), Clothes[(group * 3 + k) % Clothes.Length]);
        }
        o.SetActive(false);
        return o;
    }
}
