/*
 * Builds each catalogue bus through the fixture and checks the parts of its rig: tag, body, door,
 * passengers and camera mounts. Two further tests drive the first bus for a few seconds and read
 * the wheel rotations and the engine sound. Positions are mostly taken in the bus's own frame and
 * compared with its look.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Vehicle;

namespace Busline.Vehicle.Tests;

/// <summary>What the gameplay scripts find on a bus built for driving.</summary>
public class BusRigTests
{
    [Theory]
    [MemberData(nameof(BusTable.All), MemberType = typeof(BusTable))]
    public void A_gameplay_bus_has_its_body_door_point_passengers_and_mounts(int bus)
    {
        using var f = new BusFixture(bus);
        var rig = f.Rig;
        var look = BusCatalog.Look(bus);

        Assert.Equal("Player", rig.Root.Tag);
        Assert.StartsWith($"Bus{bus}-", rig.Root.Name);
        Assert.Equal(BodyKind.Dynamic, rig.Body.Kind);
        Assert.False(rig.Body.FreezeRotation);
        Assert.Equal(f.Tuning.Mass, rig.Body.Mass);
        var solids = new List<Volume>();
        rig.Root.GetComponentsInChildren(solids);
        // Exactly one volume may be solid; triggers such as the door's are left out of the count.
        var solid = Assert.Single(solids, v => !v.IsTrigger);
        Assert.Same(rig.Solid, solid);
        // Height is not compared, only the footprint.
        Assert.Equal(new Vector2(look.Width, look.Length), new Vector2(solid.Size.X, solid.Size.Z));

        // The passenger door is on the right, towards the front, and its point stands just outside it.
        Assert.False(rig.BusDoor.ActiveSelf);
        Assert.Equal("door", rig.BusDoor.Tag);
        Assert.True(rig.DoorTrigger.IsTrigger);
        Assert.InRange(rig.DoorTrigger.Size.X, 1.2f, 1.8f);
        Assert.InRange(rig.DoorTrigger.Size.Z, 1.2f, 1.8f);
        var door = rig.BusDoor.Placement.LocalPosition;
        // X is measured from the centre line: a bus 2.5 m wide has its side at 1.25, so the door
        // point must lie between 1.55 and 2.75.
        Assert.InRange(door.X, look.Width / 2 + 0.3f, look.Width / 2 + 1.5f);
        Assert.True(door.Z > 0);
        Assert.Same(rig.Cube, rig.Root.FindChild("Cube"));
        Assert.True(Vector3.Distance(rig.Cube.Placement.LocalPosition, door) < 1.5f);

        Assert.InRange(rig.Doors.Count, 1, 2);
        foreach (var d in rig.Doors)
        {
            // The 1 cm allowance lets a panel lie flush with the side.
            Assert.True(d.Panel.Placement.LocalPosition.X > look.Width / 2 - 0.01f);
            Assert.Equal(2, d.Axis);
            // The sign only gives the direction of sliding, so the distance is compared without
            // it.
            Assert.True(MathF.Abs(d.OpenDistance) > 0.8f);
        }

        // Groups are numbered from 0 in the list but from 1 in their names. They start hidden, and
        // their people are still found because the search includes inactive objects.
        for (int g = 0; g < 3; g++)
        {
            var group = rig.PassengerGroups[g];
            Assert.Equal("psngr" + (g + 1), group.Name);
            Assert.Same(group, rig.Root.FindChild(group.Name));
            Assert.False(group.ActiveSelf);
            var people = new List<Visual>();
            group.GetComponentsInChildren(people);
            Assert.NotEmpty(people);
            Assert.All(people, p =>
            {
                Assert.Equal(ShapeKind.Person, p.Shape);
                // The people's world positions are brought into the bus's frame, where the body
                // reaches half its width and length either way.
                var at = rig.Root.Placement.InverseTransformPoint(p.Owner.Placement.Position);
                Assert.InRange(at.X, -look.Width / 2, look.Width / 2);
                Assert.InRange(at.Z, -look.Length / 2, look.Length / 2);
            });
        }

        Assert.True(rig.TopViewMarker.Placement.Position.Y > 20);
        // The dot product of two unit vectors is the cosine of the angle between them: 0.99 allows
        // about 8 degrees, the 0.9 below about 26.
        Assert.True(Vector3.Dot(rig.TopViewMarker.Placement.Forward, new Vector3(0, -1, 0)) > 0.99f, "the marker looks straight down");
        Assert.True(Vector3.Dot(rig.DriverViewMount.Placement.Forward, -Vector3.UnitZ) > 0.9f, "the driver view looks back at the passengers");
        Assert.True(rig.DriverViewMount.Placement.LocalPosition.Z > look.Length / 2 - 3f);
        Assert.Same(rig.Root, rig.OrbitCameraMount.Parent);
    }

    [Fact]
    public void The_wheels_roll_with_the_bus_and_the_front_ones_steer()
    {
        using var f = new BusFixture(0);
        var front = f.Rig.Model.Wheels.First(w => w.Steers).Pivot;
        var rear = f.Rig.Model.Wheels.First(w => !w.Steers).Pivot;
        // Full right steering with light throttle, long enough for the wheels both to turn and to
        // roll.
        f.Drive(new DriveInput(1, 0.3f, 0, false), 1.5f);

        var frontForward = Vector3.Transform(Vector3.UnitZ, front.Placement.LocalRotation);
        // A pure spin leaves the axle's own direction unchanged, so this vector must still point
        // along X. The last assertion then proves that the wheel has rolled at all.
        var rearAxis = Vector3.Transform(Vector3.UnitX, rear.Placement.LocalRotation);
        Assert.True(frontForward.X > 0.2f, "the front wheel is turned to the right");
        Assert.True(Vector3.Dot(rearAxis, Vector3.UnitX) > 0.999f, "rear wheels spin about their axle only");
        Assert.NotEqual(Quaternion.Identity, rear.Placement.LocalRotation);
    }

    [Fact]
    public void The_engine_sound_rises_with_speed()
    {
        using var f = new BusFixture(0);
        var sound = f.Rig.Root.AddComponent<AudioSource>();
        f.Bus.EngineSound = sound;
        // One frame lets the controller set the pitch of the standing bus, the base for the
        // comparison.
        f.Host.Frame();
        float idle = sound.Pitch;
        f.Drive(new DriveInput(0, 1, 0, false), 6);
        Assert.True(sound.Pitch > idle + 0.3f);
        Assert.True(sound.Volume > 0 && sound.Volume <= f.Bus.EngineVolume);
    }
}
