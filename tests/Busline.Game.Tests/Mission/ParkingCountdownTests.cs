/*
 * Places the bus in a stop zone and times what follows by stepping frames until a marker, text or
 * panel changes. The dark marker turning active is taken as the moment of entry, and every later
 * step is measured from it. Completion destroys the zone and schedules a follow-up call that opens
 * the panel, while leaving early logs "exit" and cancels the pending calls by method name. The
 * tests cover both ends, a second entry after a leave, and a drop zone entered while the pickup's
 * follow-up is still pending.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Tests.Mission;

/// <summary>Holding the bus in a stop zone: the four-step parking countdown, leaving, and the zone's removal.</summary>
[Collection(ScriptStatics.Name)]
public class ParkingCountdownTests
{
    /// <summary>
    /// Slack in seconds around each expected time, since a change is seen only at a frame boundary.
    /// </summary>
    private const double Tick = 0.05;

    /// <summary>
    /// The steps are seconds since entry: three texts, then the zone's removal. The pickup advances
    /// every second; the drop starts at 1 s and then advances every 2 s, which gives 1, 3, 5 and 7.
    /// </summary>
    [Theory]
    [InlineData("Pickup", new[] { 1.0, 2.0, 3.0, 4.0 })]
    [InlineData("Drop", new[] { 1.0, 3.0, 5.0, 7.0 })]
    public void Holding_runs_the_four_steps_then_stops_the_bus_without_a_leave(string zone, double[] steps)
    {
        using var f = new MissionFixture();
        var gm = f.Gm;
        f.Frame();
        bool pickup = zone == "Pickup";
        var zoneObject = pickup ? f.PickupZones[0] : f.DropZones[0];
        var dark = pickup ? f.DarkPickupMarkers[0] : f.DarkDropMarkers[0];
        var followUpPanel = pickup ? gm.pickupPanel : gm.dropPanel;

        f.PlaceBus(zoneObject.Placement.Position);
        // The waits run in the order the events happen, because each one steps the game forward
        // and cannot look back at a frame already passed.
        double entered = f.TimeWhen(() => dark.ActiveSelf);
        double text1 = f.TimeWhen(() => gm.text[0].ActiveSelf);
        Assert.True(gm.CounterImg.ActiveSelf);
        double text2 = f.TimeWhen(() => gm.text[1].ActiveSelf);
        double text3 = f.TimeWhen(() => gm.text[2].ActiveSelf);
        double parked = f.TimeWhen(() => zoneObject.IsDestroyed);
        Assert.InRange(text1 - entered, steps[0] - Tick, steps[0] + Tick);
        Assert.InRange(text2 - entered, steps[1] - Tick, steps[1] + Tick);
        Assert.InRange(text3 - entered, steps[2] - Tick, steps[2] + Tick);
        Assert.InRange(parked - entered, steps[3] - Tick, steps[3] + 2 * Tick);
        Assert.False(gm.text[3].ActiveSelf);

        Assert.True(f.BusBody.IsKinematic);
        Assert.True(gm.camras[0].ActiveSelf);
        Assert.False(gm.cam1.ActiveSelf);
        // Completing the pickup reveals the drop marker; in the drop case that marker has given
        // way to its dark twin and stays hidden.
        Assert.Equal(pickup, f.DropMarkers[0].ActiveSelf);

        // The removal is not a leave: the follow-up call scheduled at completion still comes, 1 s later.
        double followUp = f.TimeWhen(() => followUpPanel.ActiveSelf);
        Assert.InRange(followUp - parked, 1 - Tick, 1 + Tick);
        Assert.Equal(0, f.Log.Count("exit"));
        // Only the drop's follow-up raises this flag, so the pickup run must leave it false.
        Assert.Equal(!pickup, f.BusScript.DropPointFlag);

        // The countdown calls still pending run out: the third text stays, the fourth was never shown.
        f.Seconds((float)steps[3] + 0.1f);
        Assert.True(gm.text[2].ActiveSelf);
        Assert.False(gm.text[0].ActiveSelf || gm.text[1].ActiveSelf || gm.text[3].ActiveSelf || gm.CounterImg.ActiveSelf);
    }

    [Fact]
    public void Leaving_after_3_s_undoes_the_countdown_and_re_entering_needs_the_full_4_s()
    {
        using var f = new MissionFixture();
        var gm = f.Gm;
        var zone = f.PickupZones[0];
        f.Frame();

        f.PlaceBus(MissionFixture.PickupCentre);
        double entered = f.TimeWhen(() => f.DarkPickupMarkers[0].ActiveSelf);
        // Three seconds is past the third step but short of the fourth, so the leave comes with
        // texts up and calls still pending.
        f.Until(() => f.Now >= entered + 3.0);
        Assert.True(gm.text[2].ActiveSelf);

        f.PlaceBus(Vector3.Zero);
        f.TimeWhen(() => f.Log.Contains("exit"), 1);
        Assert.True(f.PickupMarkers[0].ActiveSelf);
        Assert.False(f.DarkPickupMarkers[0].ActiveSelf);
        Assert.All(gm.text, t => Assert.False(t.ActiveSelf));
        Assert.False(gm.CounterImg.ActiveSelf);
        foreach (var m in new[] { "Text1", "Text2", "Text3", "Text4", "Trigger" }) Assert.False(f.BusScript.IsScheduled(m));
        // Checking in each frame, not just at the end, catches a stale call that would show a text
        // and have it hidden again.
        for (int i = 0; i < 300; i++)
        {
            f.Frame();
            Assert.False(gm.CounterImg.ActiveSelf || gm.text.Any(t => t.ActiveSelf));
        }
        Assert.False(zone.IsDestroyed);

        f.PlaceBus(MissionFixture.PickupCentre);
        double again = f.TimeWhen(() => f.DarkPickupMarkers[0].ActiveSelf);
        double parked = f.TimeWhen(() => zone.IsDestroyed, 10);
        // Timed from the second entry. Had the first 3 s been credited, the zone would go after
        // about 1 s.
        Assert.InRange(parked - again, 4 - Tick, 4 + 2 * Tick);
        // Still one, from the real leave: destroying the zone with the bus inside adds no second
        // "exit".
        Assert.Equal(1, f.Log.Count("exit"));
    }

    [Fact]
    public void Holding_the_drop_zone_keeps_hundreds_of_calls_pending_and_a_leave_drops_them_all()
    {
        using var f = new MissionFixture();
        var gm = f.Gm;
        f.Frame();
        f.PlaceBus(MissionFixture.DropCentre);
        double entered = f.TimeWhen(() => f.DarkDropMarkers[0].ActiveSelf);
        Assert.Contains("drop false...", f.Log.Lines);
        // Half a second short of the drop's 7 s, so the zone still exists and the queue is near
        // its longest.
        f.Until(() => f.Now >= entered + 6.5);
        // More than 300 entries in 6.5 s is over 46 a second, so holding the zone goes on queuing
        // calls instead of queuing each step once. Cancelling must therefore remove all entries of
        // a name, not just the first.
        Assert.True(f.Runtime.Scheduler.PendingEntries > 300, $"{f.Runtime.Scheduler.PendingEntries} pending");

        Assert.True(f.Log.Count("drop = true") > 300);

        f.PlaceBus(new Vector3(0, 0, 60));
        f.TimeWhen(() => f.Log.Contains("exit"), 1);
        Assert.True(f.DropMarkers[0].ActiveSelf);
        Assert.False(f.DarkDropMarkers[0].ActiveSelf);
        foreach (var m in new[] { "Text1", "Text2", "Text3", "Text4", "Droping" }) Assert.False(f.BusScript.IsScheduled(m));
        // Carries the clock past 8 s after entry, when an uncancelled countdown would have removed
        // the zone at 7 s and opened the panel at 8 s.
        f.Seconds(1.5f);
        Assert.False(f.DropZones[0].IsDestroyed);
        Assert.False(gm.dropPanel.ActiveSelf);
    }

    [Fact]
    public void Entering_the_drop_zone_cancels_whatever_the_pickup_left_pending()
    {
        using var f = new MissionFixture();
        var gm = f.Gm;
        f.Frame();
        f.PlaceBus(MissionFixture.PickupCentre);
        f.TimeWhen(() => f.PickupZones[0].IsDestroyed);
        // Guards the premise: the follow-up that opens the pickup panel really is pending before
        // the bus is moved.
        Assert.True(f.BusScript.IsScheduled("Trigger"));

        // Towed straight on into the drop zone within the second before the pickup panel.
        f.PlaceBus(MissionFixture.DropCentre);
        f.TimeWhen(() => f.Log.Contains("drop false..."), 1);
        Assert.All(gm.text, t => Assert.False(t.ActiveSelf));
        Assert.False(gm.CounterImg.ActiveSelf);
        Assert.False(f.BusScript.IsScheduled("Trigger"));
        // Twice the follow-up's 1 s delay, so a surviving call would have opened the panel by now.
        f.Seconds(2);
        Assert.False(gm.pickupPanel.ActiveSelf);
    }
}
