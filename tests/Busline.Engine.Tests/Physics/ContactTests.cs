/*
 * Drives boxes into walls and checks that contact is reported once per touch and that a thin wall
 * holds a fast body. The first test reads the ContactLog on both objects while a Pusher presses,
 * pulls away and presses again. The second gives a bus a starting speed and looks only at where it
 * ends up and how fast it still moves.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_body_pressed_against_a_wall_reports_first_contact_once_per_touch_on_both_sides()
    {
        Body box = null!;
        SceneObject wall = null!;
        using var s = PhysicsScene.Build(scene =>
        {
            wall = PhysicsScene.Box(scene, "wall", new Vector3(0, 0, 5), new Vector3(10, 1, 0.3f));
            wall.AddComponent<ContactLog>();
            box = PhysicsScene.Dynamic(scene, "box", Vector3.Zero, Vector3.One, mass: 10f);
            box.Owner.AddComponent<ContactLog>();
            box.Owner.AddComponent<Pusher>().Force = new Vector3(0, 0, 200);
        });
        var boxLog = box.Owner.GetComponent<ContactLog>()!;
        var wallLog = wall.GetComponent<ContactLog>()!;
        // 200 N on 10 kg gives 20 m/s², so without damping the 4.35 m gap closes in about 33
        // steps; the rest press on the wall and must add no contact.
        s.Steps(150);
        Assert.Single(boxLog.Contacts);
        Assert.Same(wall.GetComponent<Volume>(), boxLog.Contacts[0]);
        Assert.Single(wallLog.Contacts);
        Assert.Same(box.Owner.GetComponent<Volume>(), wallLog.Contacts[0]);

        box.Owner.GetComponent<Pusher>()!.Force = new Vector3(0, 0, -200);
        s.Steps(50);
        // Twice the force, because the box must first shed the speed gained while backing off and
        // then cover the way back within 100 steps.
        box.Owner.GetComponent<Pusher>()!.Force = new Vector3(0, 0, 400);
        s.Steps(100);
        Assert.Equal(2, boxLog.Contacts.Count);
        Assert.Equal(2, wallLog.Contacts.Count);
    }

    [Theory]
    [InlineData(20f, 0f, false)]
    [InlineData(20f, 37f, false)]
    [InlineData(30f, 90f, false)]
    [InlineData(20f, 0f, true)]
    [InlineData(30f, 37f, true)]
    public void A_fast_bus_is_stopped_by_a_thin_static_wall(float speed, float heading, bool scenery)
    {
        Body bus = null!;
        var forward = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, heading, 0));
        using var s = PhysicsScene.Build(scene =>
        {
            var wall = PhysicsScene.Box(scene, "wall", forward * 20f, new Vector3(30, 3, 0.3f));
            wall.Placement.EulerAngles = new Vector3(0, heading, 0);
            wall.IsStatic = scenery;
            bus = PhysicsScene.Dynamic(scene, "bus", Vector3.Zero, new Vector3(2.5f, 3, 12), mass: 12000f);
            bus.Placement.EulerAngles = new Vector3(0, heading, 0);
            bus.Velocity = forward * speed;
        });
        // At 30 m/s a step covers 0.6 m, twice the wall's thickness, and three seconds would carry
        // the bus 90 m if nothing held it.
        s.Steps(150);
        float along = Vector3.Dot(bus.Placement.Position, forward);
        Assert.InRange(along, 10f, 20f - 6f - 0.1f); // the nose (6 m ahead of the centre) stays before the wall
        Assert.True(Vector3.Dot(bus.Velocity, forward) < 1f);
    }
}
