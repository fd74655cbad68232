/*
 * Checks what a bus and the street show against the state that should cause it. Two tests feed
 * tables of pedal, steering and speed values straight into the static rules of BusLights, and one
 * reads the level table without starting a scene. The rest start the gameplay scene without a
 * window, press keys or set a flag on the manager, step whole frames and then read lamps, letters
 * and door panels back from the components. They reach the scene through the static GameManager.gm
 * or the run's manager, so the class sits in the ScriptStatics collection, whose tests do not run
 * in parallel with one another.
 */
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Testing;
using Busline.Vehicle;

namespace Busline.Game.Tests.Gameplay;

/// <summary>
/// What a bus shows of what it does (brake lights, indicators, the destination display, doors) and the level's
/// hour and weather, with the program's overrides winning.
/// </summary>
[Collection(ScriptStatics.Name)]
public class BusLooksTests
{
    [Fact]
    public void Every_level_names_an_hour_and_a_weather_and_a_stop_the_display_can_write()
    {
        foreach (var plan in LevelTable.All)
        {
            Assert.True(Enum.IsDefined(plan.TimeOfDay), $"level {plan.Index}: {plan.TimeOfDay}");
            Assert.True(Enum.IsDefined(plan.Weather), $"level {plan.Index}: {plan.Weather}");
            // A stop name fails here as soon as its display text holds a character that
            // BlockLetters cannot draw, so a new level shows the gap before anyone plays it.
            Assert.True(BlockLetters.CanWrite(DestinationDisplay.TextFor(plan)), $"level {plan.Index}: {plan.StopName}");
        }
        // The first levels are played by day and dry; the later ones bring dusk, night and rain.
        Assert.All(LevelTable.All.Take(3), p => Assert.True(p.TimeOfDay is TimeOfDay.Morning or TimeOfDay.Noon && p.Weather == Weather.Clear));
        // Skipping five leaves the plans from position 5 on. Each check below needs just one
        // match, and one level may satisfy two of them, as level 14 does with night and rain.
        var later = LevelTable.All.Skip(5).ToList();
        Assert.Contains(later, p => p.TimeOfDay == TimeOfDay.Dusk);
        Assert.Contains(later, p => p.TimeOfDay == TimeOfDay.Night);
        Assert.Contains(later, p => p.Weather == Weather.Rain);
    }

    /// <summary>
    /// The rows cover no override, the hour alone, the weather alone and both together. Level 3
    /// with only Dusk set must keep its own clear weather, so the two halves of an override are
    /// resolved separately.
    /// </summary>
    [Theory]
    [InlineData(3, null, null, TimeOfDay.Noon, Weather.Clear)]
    [InlineData(14, null, null, TimeOfDay.Night, Weather.Rain)]
    [InlineData(3, TimeOfDay.Dusk, null, TimeOfDay.Dusk, Weather.Clear)]
    [InlineData(14, null, Weather.Clear, TimeOfDay.Night, Weather.Clear)]
    [InlineData(0, TimeOfDay.Night, Weather.Rain, TimeOfDay.Night, Weather.Rain)]
    public void The_scene_takes_the_levels_hour_and_weather_unless_overridden(int level, TimeOfDay? time, Weather? weather,
        TimeOfDay expectedTime, Weather expectedWeather)
    {
        // The override service is registered only when a row sets at least one half, so the first
        // two rows run with no such service and test the level's own values.
        using var host = TestHost.Game().Network(false).Pref(PrefKeys.LS, level)
            .Before(r => { if (time != null || weather != null) r.AddService(new AtmosphereOverride { TimeOfDay = time, Weather = weather }); })
            .FirstScene(SceneIds.Gameplay).Start();
        host.Frame();
        var atmosphere = Atmosphere.Of(host.Runtime)!;
        Assert.Equal((expectedTime, expectedWeather), (atmosphere.TimeOfDay, atmosphere.Weather));

        // Lights and wipers follow the atmosphere; the lamp pools of the street only shine at dusk and at night.
        var lights = GameManager.gm.cars[0].GetComponent<BusLights>()!;
        // The lamps are read after one more frame, so they are judged on a frame that began with
        // the atmosphere already in place.
        host.Frame();
        Assert.Equal(atmosphere.LightsOn, lights.HeadlightsOn);
        Assert.Equal(atmosphere.IsRaining, lights.Wiping);
        Assert.Equal(atmosphere.LightsOn, GameplayRun.FindIn(host.Runtime.ActiveScene!, "LampPools")!.ActiveSelf);
    }

    /// <summary>
    /// Reversing swaps the pedals. Going forward, a brake of 0.6 lights the lamps and 0.02 is too
    /// light a touch to count; in reverse it is the throttle at 0.8 that brakes, while a brake of
    /// 0.9 leaves them dark.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f, false, true)]
    [InlineData(0.02f, 0f, false, false)]
    [InlineData(0f, 0.8f, false, false)]
    [InlineData(0f, 0.8f, true, true)]
    [InlineData(0.9f, 0f, true, false)]
    public void Brake_lights_follow_the_pedal_that_brakes(float brake, float throttle, bool reversing, bool lit) =>
        Assert.Equal(lit, BusLights.IsBraking(brake, throttle, reversing));

    /// <summary>
    /// The sign of the steering picks the side, -1 for left and 1 for right. A steer of 0.2 is too
    /// slight, a speed of 12 is too fast for a junction turn, and rolling back at -2 still signals
    /// the steered side.
    /// </summary>
    [Theory]
    [InlineData(-0.8f, 3f, -1)]
    [InlineData(0.5f, 5f, 1)]
    [InlineData(0.2f, 3f, 0)]
    [InlineData(0.9f, 12f, 0)]
    [InlineData(-0.6f, -2f, -1)]
    public void Indicators_signal_a_turn_at_a_junction(float steer, float speed, int side) =>
        Assert.Equal(side, BusLights.TurnSide(steer, speed));

    [Fact]
    public void Driving_lights_the_brake_lights_and_the_indicator_keys_blink_their_side()
    {
        using var run = GameplayRun.Start(level: 0);
        var input = run.Input;
        input.TapKey(Key.Enter);
        // At 60 frames a second this is four seconds, time for the start to finish before the
        // pedals are used.
        run.Host.Frames(4 * 60);
        var bus = run.Manager.cars[0];
        var lights = bus.GetComponent<BusLights>()!;
        var lamps = bus.GetComponent<DestinationDisplay>()!.lamps;
        // The bus needs forward speed first, because the brake pedal lights the lamps only while
        // the bus is not reversing.
        input.SetKey(Key.Up, true);
        run.Host.Frames(90);
        input.SetKey(Key.Up, false);
        Assert.False(lights.Braking);
        input.SetKey(Key.Down, true);
        run.Host.Frames(20);
        Assert.True(lights.Braking);
        Assert.All(lamps.Taillights, t => Assert.Equal(1f, t.Glow));
        input.SetKey(Key.Down, false);
        run.Host.Frames(20);
        Assert.False(lights.Braking);

        input.TapKey(Key.Q);
        run.Host.Frame();
        Assert.Equal(-1, lights.Indicating);
        // Both flags gather over 60 frames, since a single frame cannot tell blinking from a
        // steady lamp: one stuck on leaves seenDark false, one stuck off leaves seenLit false. The
        // right side must stay below full glow in each of those frames.
        bool seenLit = false, seenDark = false;
        for (int i = 0; i < 60; i++)
        {
            run.Host.Frame();
            bool lit = lamps.LeftIndicators[0].Glow >= 1f;
            seenLit |= lit;
            seenDark |= !lit;
            Assert.All(lamps.RightIndicators, r => Assert.True(r.Glow < 1f));
        }
        Assert.True(seenLit && seenDark, "the left indicators blink");
        // E while the left side blinks goes straight over to the right; the second E, on the side
        // already signalling, switches it off.
        input.TapKey(Key.E);
        run.Host.Frame();
        Assert.Equal(1, lights.Indicating);
        input.TapKey(Key.E);
        run.Host.Frame();
        Assert.Equal(0, lights.Indicating);
    }

    /// <summary>
    /// The number shown is the level index plus one, so level 3 reads 4. The bus varies too, as
    /// each model has its own display.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "1 MARKET")]
    [InlineData(3, 2, "4 HARBOUR")]
    [InlineData(14, 4, "15 TOWN HALL")]
    public void The_destination_display_shows_the_route_number_and_the_stop(int level, int bus, string text)
    {
        using var run = GameplayRun.Start(bus: bus, level: level);
        var display = run.Manager.cars[bus].GetComponent<DestinationDisplay>()!;
        Assert.Equal(text, display.Text);
        var words = display.lamps.Display!.FindChild("Words")!;
        var letters = new List<Visual>();
        words.GetComponentsInChildren(letters);
        // Letters are built from several visuals. "1 MARKET" has 8 characters, so more than 24
        // pieces must be there.
        Assert.True(letters.Count > text.Length * 3, "each letter is drawn");
        Assert.All(letters, l => Assert.Equal(1f, l.Glow));
    }

    [Fact]
    public void The_doors_drawn_frame_and_rubber_slide_with_the_panel_at_the_doors_scripts_pace()
    {
        using var run = GameplayRun.Start(level: 0);
        var doors = new List<OpenDoor>();
        run.Manager.cars[0].GetComponentsInChildren(doors);
        var door = doors[0];
        var panel = door.Owner;
        var rubber = panel.Children.First(c => c.Name.EndsWith("Rubber", StringComparison.Ordinal));
        float rest = panel.Placement.LocalPosition.Z;
        // The rubber is measured in world space, unlike the panel, so the bus must stand still;
        // the engine is never started here.
        var rubberRest = rubber.Placement.Position;
        run.Manager.openDoor = true;
        // What is left of the way shrinks by the same factor each frame. With a speed of 2, a
        // frame leaves 29/30 of it, and 30 frames cover 1 - (29/30)^30, about 0.64 of the
        // distance.
        const int frames = 30;
        run.Host.Frames(frames);
        // Each frame covers the share frame time x speed of what is left of the way.
        float share = 1f - MathF.Pow(1f - door.openSpeed / 60f, frames);
        Assert.Equal(rest + door.openDistance * share, panel.Placement.LocalPosition.Z, 2);
        // A distance has no sign, so the expected value drops its own; a door that slides towards
        // negative Z passes as well.
        Assert.Equal(MathF.Abs(door.openDistance * share), System.Numerics.Vector3.Distance(rubberRest, rubber.Placement.Position), 2);
    }
}
