/*
 * Follows trigger overlaps through their life: an enter, a stay on each step, then a leave, or
 * none when an object is destroyed or switched off. The tests put a ContactLog on the body, the
 * zone or both, move the body by velocity or by placement, step the scene and compare the logged
 * phases and steps. Crossing supplies the moving box and the zone for the first two tests; the
 * others build their own scenes.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class TriggerTests
{
    // A 1 m box at 5 m/s crossing a 4 m zone: it overlaps from x = -2.5 to 2.5.
    private static (PhysicsScene S, Body Bus, ContactLog BusLog, SceneObject Zone, ContactLog ZoneLog) Crossing(float speed = 5f)
    {
        Body bus = null!;
        SceneObject zone = null!;
        var s = PhysicsScene.Build(scene =>
        {
            zone = PhysicsScene.Box(scene, "zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true, tag: "Pickup");
            zone.AddComponent<ContactLog>();
            bus = PhysicsScene.Dynamic(scene, "bus", new Vector3(-5, 0, 0), Vector3.One);
            bus.Owner.AddComponent<ContactLog>();
            // Set inside the callback, so the step that Build runs already moves the bus, and
            // Crossing returns it near x = -4.9.
            bus.Velocity = new Vector3(speed, 0, 0);
        });
        return (s, bus, bus.Owner.GetComponent<ContactLog>()!, zone, zone.GetComponent<ContactLog>()!);
    }

    [Fact]
    public void A_body_crossing_a_zone_enters_stays_every_step_and_leaves_on_both_sides()
    {
        var (s, bus, busLog, zone, zoneLog) = Crossing();
        using var _ = s;
        s.Steps(150);

        Assert.Equal(1, busLog.Count(TriggerPhase.Enter, zone));
        Assert.Equal(1, busLog.Count(TriggerPhase.Leave, zone));
        var enter = busLog.Triggers.First(t => t.Phase == TriggerPhase.Enter);
        var leave = busLog.Triggers.First(t => t.Phase == TriggerPhase.Leave);
        // Stay comes on the step of the enter too, right after it, and on every step until the leave.
        Assert.Equal(TriggerPhase.Stay, busLog.Triggers[1].Phase);
        Assert.Equal(enter.Step, busLog.Triggers[1].Step);
        var stays = busLog.Triggers.Where(t => t.Phase == TriggerPhase.Stay).Select(t => t.Step).ToList();
        // An enter on step 25 and a leave on step 75 would give stays on 25 to 74: the enter's
        // step counts, the leave's does not.
        Assert.Equal(Enumerable.Range(enter.Step, leave.Step - enter.Step), stays);
        Assert.InRange(stays.Count, 49, 51); // 5 m of overlap at 0.1 m a step

        // Other differs between the two logs, so only phase and step are compared.
        Assert.Equal(busLog.Triggers.Select(t => (t.Phase, t.Step)), zoneLog.Triggers.Select(t => (t.Phase, t.Step)));
        Assert.All(zoneLog.Triggers, t => Assert.Same(bus.Owner.GetComponent<Volume>(), t.Other));
        Assert.Equal(0, s.World.OverlapCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zone_destroyed_by_the_body_standing_in_it_sends_no_leave_and_nothing_breaks(bool immediately)
    {
        var (s, bus, busLog, zone, zoneLog) = Crossing();
        using var _ = s;
        SceneObject second = null!;
        busLog.OnStay = (log, other) =>
        {
            // The log already holds the current stay, so this acts on the tenth one. Stays from
            // the second zone also arrive here and must be passed over.
            if (other.Owner != zone || log.Count(TriggerPhase.Stay, zone) != 10) return;
            // What a stop does when the parking countdown completes: remove the zone and hold the bus.
            if (immediately) log.DestroyNow(zone); else log.Destroy(zone);
            bus.IsKinematic = true;
        };
        // The second zone spans x = -4 to -2, so the 1 m bus overlaps it from -4.5 to -1.5. The
        // tenth stay comes at about -1.6, just inside, so a change of speed or count can let the
        // bus leave too early.
        second = PhysicsScene.Box(s.Scene, "second", new Vector3(-3, 0, 0), new Vector3(2, 1, 2), trigger: true);
        s.Steps(60);

        Assert.True(zone.IsDestroyed);
        // Exactly ten: the zone goes away while its own stay is being reported, and neither way of
        // destroying it may let an eleventh through.
        Assert.Equal(10, busLog.Count(TriggerPhase.Stay, zone));
        Assert.Equal(0, busLog.Count(TriggerPhase.Leave, zone));
        Assert.Equal(0, zoneLog.Count(TriggerPhase.Leave));
        var held = bus.Placement.Position;
        s.Steps(20);
        Assert.Equal(held, bus.Placement.Position);

        // The world goes on: the held bus still stands in the second zone; released, it drives out of it.
        Assert.Equal(1, busLog.Count(TriggerPhase.Enter, second));
        Assert.Equal(0, busLog.Count(TriggerPhase.Leave, second));
        bus.IsKinematic = false;
        bus.Velocity = new Vector3(-5, 0, 0);
        s.Steps(60);
        Assert.Equal(1, busLog.Count(TriggerPhase.Leave, second));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deactivating_either_side_inside_a_zone_sends_no_leave_and_reactivating_enters_again(bool deactivateWalker)
    {
        SceneObject walker = null!, zone = null!;
        using var s = PhysicsScene.Build(scene =>
        {
            zone = PhysicsScene.Box(scene, "zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
            zone.AddComponent<ContactLog>();
            walker = PhysicsScene.Box(scene, "walker", Vector3.Zero, new Vector3(0.5f, 1, 0.5f));
            walker.AddComponent<Body>().Kind = BodyKind.Kinematic;
            walker.AddComponent<ContactLog>();
        });
        var walkerLog = walker.GetComponent<ContactLog>()!;
        var zoneLog = zone.GetComponent<ContactLog>()!;
        s.Steps(5);
        var gone = deactivateWalker ? walker : zone;
        gone.SetActive(false);
        // Both logs are summed because either object may be the inactive one. The total is taken
        // after the switch, so a later stay on either side shows as a difference.
        int stays = walkerLog.Count(TriggerPhase.Stay) + zoneLog.Count(TriggerPhase.Stay);
        s.Steps(10);

        Assert.Equal(0, walkerLog.Count(TriggerPhase.Leave) + zoneLog.Count(TriggerPhase.Leave));
        Assert.Equal(stays, walkerLog.Count(TriggerPhase.Stay) + zoneLog.Count(TriggerPhase.Stay));
        Assert.Equal(0, s.World.OverlapCount);

        gone.SetActive(true);
        s.Steps(2);
        // One enter from the first overlap and one from the fresh overlap after reactivation,
        // though nothing moved in between.
        Assert.Equal(2, walkerLog.Count(TriggerPhase.Enter));
        Assert.Equal(2, zoneLog.Count(TriggerPhase.Enter));
    }

    [Fact]
    public void A_kinematic_bus_moved_by_placement_meets_a_static_zone_and_a_body_turned_kinematic_keeps_its_overlap()
    {
        Body bus = null!;
        SceneObject zone = null!;
        using var s = PhysicsScene.Build(scene =>
        {
            zone = PhysicsScene.Box(scene, "zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
            bus = PhysicsScene.Dynamic(scene, "bus", new Vector3(-5, 0, 0), Vector3.One);
            bus.IsKinematic = true;
            bus.Owner.AddComponent<ContactLog>();
        });
        var log = bus.Owner.GetComponent<ContactLog>()!;
        // 50 moves bring the bus to x = 0 at most, so a missed enter ends the loop and fails
        // below.
        for (int i = 0; i < 50 && log.Count(TriggerPhase.Enter) == 0; i++)
        {
            bus.Placement.Position += new Vector3(0.1f, 0, 0);
            s.Steps(1);
        }
        Assert.Equal(1, log.Count(TriggerPhase.Enter, zone));
        // The edges meet at x = -2.5; the range allows one 0.1 move either way.
        Assert.InRange(bus.Placement.Position.X, -2.6f, -2.4f);

        // Released, it drives on inside; held again, it stands inside: one overlap throughout.
        bus.IsKinematic = false;
        bus.Velocity = new Vector3(2, 0, 0);
        // Half a second at 2 m/s moves it about 1 m, to x = -1.5, still inside the zone.
        s.Steps(25);
        bus.IsKinematic = true;
        s.Steps(25);
        Assert.Equal(1, log.Count(TriggerPhase.Enter, zone));
        Assert.Equal(0, log.Count(TriggerPhase.Leave, zone));
        Assert.Equal(Vector3.Zero, bus.Velocity);
        // Apart from the single enter, each entry must be a stay in this zone.
        Assert.Equal(log.Triggers.Count - 1, log.Count(TriggerPhase.Stay, zone));
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_body_moves_and_turns_with_it_and_the_body_hears_each_step_once()
    {
        Body bus = null!;
        SceneObject door = null!, zone = null!;
        using var s = PhysicsScene.Build(scene =>
        {
            bus = PhysicsScene.Dynamic(scene, "bus", Vector3.Zero, new Vector3(2, 1, 4));
            bus.Owner.AddComponent<ContactLog>();
            door = bus.Owner.CreateChild("door");
            door.Placement.LocalPosition = new Vector3(0, 0, 3);
            var v = door.AddComponent<Volume>();
            v.IsTrigger = true;
            door.AddComponent<ContactLog>();
            // The zone starts at z = 2.25 and the bus's own box ends at 2, so the first enter the
            // bus hears comes through the door.
            zone = PhysicsScene.Box(scene, "zone", new Vector3(0, 0, 3), new Vector3(1.5f, 1, 1.5f), trigger: true);
        });
        var busLog = bus.Owner.GetComponent<ContactLog>()!;
        var doorLog = door.GetComponent<ContactLog>()!;
        s.Steps(5);
        Assert.Equal(1, doorLog.Count(TriggerPhase.Enter, zone));
        Assert.Equal(1, busLog.Count(TriggerPhase.Enter, zone));

        // Move the body so its own box overlaps the zone as well: still one stay a step for the body.
        bus.Placement.Position = new Vector3(0, 0, 1.5f);
        int before = busLog.Count(TriggerPhase.Stay, zone), step = s.World.StepCount;
        s.Steps(10);
        Assert.Equal(before + 10, busLog.Count(TriggerPhase.Stay, zone));
        Assert.Equal(10, s.World.StepCount - step);
        Assert.Equal(1, busLog.Count(TriggerPhase.Enter, zone));

        // Turned a quarter to the right, the door points to +x and leaves the zone; the body hears it once.
        bus.Placement.Position = Vector3.Zero;
        // With the bus back at the origin and turned, its own box reaches only z = 1, so it cannot
        // keep the overlap alive.
        bus.Placement.EulerAngles = new Vector3(0, 90, 0);
        s.Steps(2);
        Assert.Equal(1, doorLog.Count(TriggerPhase.Leave, zone));
        Assert.Equal(1, busLog.Count(TriggerPhase.Leave, zone));
        Assert.InRange(door.Placement.Position.X, 2.99f, 3.01f);
        var hits = new List<Volume>();
        s.World.OverlapPoint(new Vector3(3, 0, 0), hits);
        // OverlapPoint lists triggers too, so it can confirm that the child's volume, and not just
        // its placement, followed the turn.
        Assert.Contains(door.GetComponent<Volume>()!, hits);
    }

    /// <summary>
    /// The visitor's text picks its parts: "body" at the start adds a kinematic body, and "trigger"
    /// anywhere makes the volume a trigger. The zone has no body, so a visitor without one must not
    /// meet it.
    /// </summary>
    [Theory]
    [InlineData("static trigger", false)]
    [InlineData("static solid", false)]
    [InlineData("body trigger", true)]
    [InlineData("body solid", true)]
    [InlineData("body solid, other category", false)]
    public void Which_volumes_meet_a_static_zone(string visitor, bool meets)
    {
        SceneObject zone = null!;
        using var s = PhysicsScene.Build(scene =>
        {
            zone = PhysicsScene.Box(scene, "zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
            // The mask takes in each category bit but 4; a visitor of category 4 gives ~4 & 4 = 0
            // and is left out even with a body.
            zone.GetComponent<Volume>()!.CollidesWith = ~4u;
            zone.AddComponent<ContactLog>();
            var o = PhysicsScene.Box(scene, "visitor", new Vector3(1, 0, 1), Vector3.One, trigger: visitor.Contains("trigger"));
            if (visitor.StartsWith("body")) o.AddComponent<Body>().IsKinematic = true;
            if (visitor.Contains("other category")) o.GetComponent<Volume>()!.Category = 4;
        });
        s.Steps(3);
        Assert.Equal(meets ? 1 : 0, zone.GetComponent<ContactLog>()!.Count(TriggerPhase.Enter));
    }
}
