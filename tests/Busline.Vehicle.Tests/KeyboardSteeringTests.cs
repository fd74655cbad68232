using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Vehicle;

namespace Busline.Vehicle.Tests;

/// <summary>Steering a keyboard can drive: a held key ramps the wheel, a released one lets it straighten, and junctions can be turned.</summary>
public class KeyboardSteeringTests
{
    private const float JunctionRadius = JunctionTurnTrial.Radius;

    /// <summary>Seconds of holding D until the wheel is at full lock, then of letting go until it is straight, at a speed.</summary>
    private static (float toLock, float toCentre) KeyTimes(int bus, float speed)
    {
        using var f = new BusFixture(bus);
        if (speed > 0) Assert.True(f.ReachSpeed(speed));
        f.Controls.External = null;
        var input = f.Host.Input();
        // Hold the speed with the throttle key, as a player does.
        float toLock = 0, toCentre = 0;
        input.SetKey(Key.D, true);
        while (f.Bus.SteerInput < 1f && toLock < 5f)
        {
            input.SetKey(Key.W, speed > 0 && f.Bus.Speed < speed);
            f.Host.Frame();
            toLock += f.Host.FrameTime;
        }
        input.SetKey(Key.D, false);
        while (f.Bus.SteerInput > 0f && toCentre < 5f)
        {
            input.SetKey(Key.W, speed > 0 && f.Bus.Speed < speed);
            f.Host.Frame();
            toCentre += f.Host.FrameTime;
        }
        return (toLock, toCentre);
    }

    [Theory]
    [MemberData(nameof(BusTable.All), MemberType = typeof(BusTable))]
    public void A_held_key_ramps_to_full_lock_sooner_at_speed_and_a_released_one_straightens_sooner_at_speed(int bus)
    {
        var still = KeyTimes(bus, 0f);
        var town = KeyTimes(bus, 40f / 3.6f);

        // Not on and off: the wheel takes most of a second to full lock when parking, and still a moment at speed.
        Assert.InRange(still.toLock, 0.7f, 1.0f);
        Assert.InRange(town.toLock, 0.3f, still.toLock - 0.2f);
        // Let go, the wheel comes back on its own, and quicker the faster the bus goes.
        Assert.InRange(still.toCentre, 0.3f, 0.6f);
        Assert.InRange(town.toCentre, 0.15f, still.toCentre - 0.1f);
    }

    [Theory]
    [MemberData(nameof(BusTable.All), MemberType = typeof(BusTable))]
    public void Full_lock_at_junction_speeds_is_enough_for_the_near_lane_arc(int bus)
    {
        using var f = new BusFixture(bus);
        float needed = MathF.Atan(f.Tuning.Wheelbase / JunctionRadius) * 180f / MathF.PI;
        foreach (float kmh in (float[])[20f, 25f, 30f])
            Assert.True(f.Bus.SteerLimit(kmh / 3.6f) > needed + 2f, $"{f.Bus.SteerLimit(kmh / 3.6f):0.0}° at {kmh} km/h, the arc needs {needed:0.0}°");
    }

    public static TheoryData<int, float> TurnCases()
    {
        var data = new TheoryData<int, float>();
        foreach (int bus in Enumerable.Range(0, BusCatalog.Count))
            foreach (float kmh in new[] { 20f, 25f })
                data.Add(bus, kmh);
        return data;
    }

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void A_right_turn_on_the_keyboard_keeps_to_the_near_lane(int bus, float kmh)
    {
        using var f = new BusFixture(bus, frameTime: 1f / 60f);
        var r = JunctionTurnTrial.Run(f.Host, f.Bus, kmh);

        Assert.InRange(r.TurnInKmh, kmh - 2f, kmh + 1f);
        Assert.True(r.LaneKept, r.ToString());
        Assert.InRange(r.WorstOffLane, 0f, 1.2f);
    }
}
