/*
 * Seeds the preference store through the fixture's prefs callback, then steps a frame, because the
 * scripts read the store and switch scene objects only once frames run. The assertions then
 * compare the store, the active objects and the static instances with what was seeded. Those
 * statics are shared by the whole process, so the class joins a collection, whose tests xUnit runs
 * one after another.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Tests.Mission;

/// <summary>What the first frame of a level makes of the store, bad saved values included.</summary>
[Collection(ScriptStatics.Name)]
public class MissionSetUpTests
{
    [Theory]
    [InlineData(11, true)]
    [InlineData(12, false)]
    [InlineData(13, false)]
    public void Levels_12_and_13_start_without_the_cube(int level, bool cube)
    {
        // Fourteen levels make index 13 a real entry; with fewer, the saved level would fall back
        // to entry 0 and the cube check would prove nothing.
        using var f = new MissionFixture(level: level, levelCount: 14);
        f.Frame();
        Assert.Equal(cube, f.Gm.cube.ActiveSelf);
        Assert.True(f.Levels[level].ActiveSelf);
        Assert.False(f.Gm.guidPanles[0].ActiveSelf);
    }

    [Fact]
    public void Level_0_shows_its_guide_and_still_runs_behind_it()
    {
        using var f = new MissionFixture(level: 0);
        f.Frame();
        Assert.True(f.Gm.guidPanles[0].ActiveSelf);
        // A time scale of 1 means the guide does not freeze the game, unlike the win panel, which
        // sets it to 0.
        Assert.Equal(1f, f.Clock.TimeScale);
    }

    [Fact]
    public void Missing_keys_of_the_stop_script_are_created_and_present_ones_kept()
    {
        // Only BPickup is seeded, so one frame shows both halves of the rule: the absent keys
        // appear and the 7 survives.
        using var f = new MissionFixture(prefs: p => p.SetInt(PrefKeys.BPickup, 7));
        Assert.False(f.Prefs.HasKey(PrefKeys.Pickup));
        f.Frame();
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Pickup));
        Assert.True(f.Prefs.HasKey(PrefKeys.Drop) && f.Prefs.HasKey(PrefKeys.BDrop));
        Assert.Equal(7, f.Prefs.GetInt(PrefKeys.BPickup));
    }

    [Fact]
    public void A_second_bus_script_does_not_replace_the_live_one()
    {
        using var f = new MissionFixture(bus: 0);
        f.Frame();
        // Activating the other bus starts its script in the next frame, after the first one has
        // already claimed the static instance.
        f.Buses[1].SetActive(true);
        f.Frame();
        Assert.Same(f.BusScripts[0], PlayerScriptVontar.instance);
        Assert.Same(f.Timer, Timer.t);
        Assert.Same(f.Timer, Timer.inst);
        Assert.Same(f.Loader, MissionLoader.instance);
    }

    [Theory]
    [InlineData(PrefKeys.Bus, -1)]
    [InlineData(PrefKeys.Bus, 99)]
    [InlineData(PrefKeys.LS, 1_000_000)]
    [InlineData(PrefKeys.LS, -3)]
    public void A_saved_index_outside_the_scene_plays_entry_0_and_says_so_once(string key, int stored)
    {
        using var f = new MissionFixture(prefs: p => p.SetInt(key, stored));
        var gm = f.Gm;
        f.Frame();
        Assert.True(f.Buses[0].ActiveSelf);
        Assert.True(f.Levels[0].ActiveSelf);
        Assert.Equal(f.SpawnPoints[0].Placement.Position, f.Buses[0].Placement.Position);
        Assert.Same(f.BusScripts[0], PlayerScriptVontar.instance);
        Assert.Same(f.Buses[0], f.Passenger0.Player);

        // Every per-bus lookup of the level's road goes on working.
        gm.hideStartBtn();
        f.PlaceBus(MissionFixture.PickupCentre);
        Assert.True(f.Until(() => gm.pickupPanel.ActiveSelf, 8));
        gm.OnlickClose();
        f.Seconds(4);
        Assert.True(gm.cam1.ActiveSelf);
        Assert.False(f.BusBody.IsKinematic);
        Assert.Equal(0, f.Runtime.ScriptErrorCount);
        Assert.Single(f.Log.Lines, l => l.StartsWith($"saved \"{key}\" is {stored},"));
        // The fallback to entry 0 applies to play only; the bad number stays in the store as it
        // was saved.
        Assert.Equal(stored, f.Prefs.GetInt(key));
    }
}
