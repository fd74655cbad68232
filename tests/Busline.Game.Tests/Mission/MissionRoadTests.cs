using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Tests.Mission;

/// <summary>One level from set-up to the coins, by stepping frames: start, pickup, boarding, closing, drop, win.</summary>
[Collection(ScriptStatics.Name)]
public class MissionRoadTests
{
    private const double Tick = 0.05;

    [Theory]
    [InlineData(1, 1, 2, 60)] // the highest open level (the last of two) unlocks one past the end: no cap
    [InlineData(0, 1, 1, 60)] // replaying an earlier level pays but unlocks nothing
    [InlineData(1, 1, 2, 30)] // two physics steps in some frames
    public void A_level_played_from_set_up_to_the_win(int level, int openLevel, int openAfter, int fps)
    {
        using var f = new MissionFixture(bus: 1, level: level, frameTime: 1f / fps, prefs: p =>
        {
            p.SetInt(PrefKeys.OL, openLevel);
            p.SetInt(PrefKeys.Coin, 250);
        });
        var gm = f.Gm;
        var bus = f.BusScript;

        // Set-up from the store.
        f.Frame();
        Assert.Same(gm, GameManager.gm);
        Assert.Same(f.BusScripts[1], PlayerScriptVontar.instance);
        Assert.True(f.Buses[1].ActiveSelf);
        Assert.False(f.Buses[0].ActiveSelf);
        Assert.Equal(f.SpawnPoints[level].Placement.Position, f.Bus.Placement.Position);
        Assert.True(f.Levels[level].ActiveSelf);
        Assert.False(f.Levels[1 - level].ActiveSelf);
        Assert.True(gm.CamerasPanel[1].ActiveSelf && gm.CamerasDriveButton[1].ActiveSelf);
        Assert.False(gm.CamerasPanel[0].ActiveSelf || gm.CamerasDriveButton[0].ActiveSelf);
        Assert.Equal("250", gm.CoinCount.Text);
        Assert.Contains($"OLEVEL...{openLevel}", f.Log.Lines);
        Assert.False(Timer.timeOn);
        Assert.Equal(1f, f.Clock.TimeScale);
        Assert.False(gm.timerSound.ActiveSelf);
        Assert.Equal(level == 0, gm.guidPanles[0].ActiveSelf);
        Assert.All(new[] { "Pickup", "Drop", "BPickup", "BDrop" }, k => Assert.True(f.Prefs.HasKey(k)));

        // The start button: 3 s later the driving controls and the engine sound.
        double pressed = f.Now;
        gm.hideStartBtn();
        Assert.Equal(1, gm.startBtnSound.PlayCount);
        double controls = f.TimeWhen(() => gm.driveControlls.ActiveSelf);
        Assert.InRange(controls - pressed, 3 - Tick, 3 + Tick);
        Assert.False(gm._startBtn.ActiveSelf);
        Assert.True(gm._busSound.IsPlaying);

        // Holding the pickup zone 4 s stops the bus and switches to its camera; 1 s later the pickup panel.
        f.BusBody.Velocity = new Vector3(0, 0, 10);
        double entered = f.TimeWhen(() => f.DarkPickupMarkers[level].ActiveSelf);
        Assert.False(f.PickupMarkers[level].ActiveSelf);
        Assert.True(f.Until(() => f.Bus.Placement.Position.Z >= 30));
        f.BusBody.Velocity = Vector3.Zero;
        double parked = f.TimeWhen(() => f.PickupZones[level].IsDestroyed);
        Assert.InRange(parked - entered, 4 - Tick, 4 + 2 * Tick);
        Assert.True(f.BusBody.IsKinematic);
        Assert.True(gm.camras[1].ActiveSelf);
        Assert.False(gm.cam1.ActiveSelf);
        Assert.False(gm.driveControlls.ActiveSelf);
        Assert.True(f.DropMarkers[level].ActiveSelf);
        double panel = f.TimeWhen(() => gm.pickupPanel.ActiveSelf);
        Assert.InRange(panel - parked, 1 - Tick, 1 + Tick);
        Assert.True(f.BusDoors[1].ActiveSelf);
        Assert.Same(f.BusDoors[1], bus.BusDoorOther);
        Assert.Contains("collisio", f.Log.Lines);

        // Nobody walks before the door opens.
        f.Seconds(0.5f);
        Assert.All(f.Passengers, p => Assert.False(p.GetComponent<NavAgent>()!.HasDestination));

        // The open-door button: the panel slides, the passengers walk, board in their own order, fill their slots.
        float panelClosedZ = f.DoorPanels[1].Placement.LocalPosition.Z;
        gm.Onlick();
        var boarded = new List<SceneObject>();
        Assert.True(f.Until(() =>
        {
            foreach (var p in f.Passengers) if (!p.ActiveSelf && !boarded.Contains(p)) boarded.Add(p);
            return bus.counterVariable >= 3;
        }, 20));
        Assert.Equal(new[] { f.Passengers[2], f.Passengers[0], f.Passengers[1] }, boarded);
        Assert.Same(f.Passengers[2], bus.PassengerArray[0]);
        Assert.Same(f.Passengers[1], bus.PassengerArray[1]);
        Assert.Same(f.Passengers[0], bus.PassengerArray[2]);
        Assert.All(f.Passengers, p => Assert.Same(f.Bus, p.Parent));
        Assert.True(f.DoorPanels[1].Placement.LocalPosition.Z > panelClosedZ + 0.5f);
        f.Frame();
        Assert.True(bus.closeDoorbtn.ActiveSelf);
        Assert.False(gm.waitngpasangerText.ActiveSelf);
        Assert.Equal(1, f.Log.Count("trigger = false"));

        // Closing: 2.9 s later driver view, controls, countdown and a free bus; at 3.5 s the driving camera.
        double closed = f.Now;
        gm.OnlickClose();
        Assert.True(f.Until(() => f.Now >= closed + 2.8));
        Assert.False(Timer.timeOn);
        Assert.True(f.BusBody.IsKinematic);
        Assert.True(gm.camras[1].ActiveSelf);
        double driverView = f.TimeWhen(() => gm.driverViewCam[1].ActiveSelf);
        Assert.InRange(driverView - closed, 2.9 - Tick, 2.9 + Tick);
        Assert.False(gm.camras[1].ActiveSelf);
        Assert.True(gm.psngr1[1].ActiveSelf && gm.psngr2[1].ActiveSelf && gm.psngr3[1].ActiveSelf);
        Assert.False(gm.pickupPanel.ActiveSelf);
        Assert.True(gm.driveControlls.ActiveSelf);
        Assert.True(Timer.timeOn);
        Assert.False(gm.openDoor);
        Assert.False(f.BusBody.IsKinematic);
        Assert.Contains("move....", f.Log.Lines);
        Assert.True(f.DoorPanels[1].Placement.LocalPosition.Z < panelClosedZ + 0.3f);
        double driving = f.TimeWhen(() => gm.cam1.ActiveSelf);
        Assert.InRange(driving - closed, 3.5 - Tick, 3.5 + Tick);
        Assert.False(gm.driverViewCam[1].ActiveSelf || gm.psngr1[1].ActiveSelf || gm.psngr2[1].ActiveSelf || gm.psngr3[1].ActiveSelf);

        // Holding the drop zone 7 s; 1 s later the drop panel.
        f.BusBody.Velocity = new Vector3(0, 0, 10);
        double dropEntered = f.TimeWhen(() => f.DarkDropMarkers[level].ActiveSelf);
        Assert.True(f.Until(() => f.Bus.Placement.Position.Z >= 90));
        f.BusBody.Velocity = Vector3.Zero;
        double dropParked = f.TimeWhen(() => f.DropZones[level].IsDestroyed);
        Assert.InRange(dropParked - dropEntered, 7 - Tick, 7 + 2 * Tick);
        Assert.True(f.BusBody.IsKinematic);
        double dropPanel = f.TimeWhen(() => gm.dropPanel.ActiveSelf);
        Assert.InRange(dropPanel - dropParked, 1 - Tick, 1 + Tick);
        Assert.True(bus.DropPointFlag);
        Assert.False(gm.driveControlls.ActiveSelf);

        // The open-door button starts the drop-off: slots 0, 1, 2 back at 1, 2, 3 s, the win 4.5 s later.
        double opened = f.Now;
        gm.Open();
        f.Frame();
        Assert.True(gm.succes);
        var back = new double[3];
        for (int slot = 0; slot < 3; slot++)
        {
            var who = bus.PassengerArray[slot];
            back[slot] = f.TimeWhen(() => who.ActiveSelf) - opened;
            Assert.Null(who.Parent);
        }
        Assert.InRange(back[0], 1 - Tick, 1 + Tick);
        Assert.InRange(back[1], 2 - Tick, 2 + Tick);
        Assert.InRange(back[2], 3 - Tick, 3 + Tick);
        f.Frame();
        Assert.False(gm.openDoor);
        Assert.Equal(250, f.Prefs.GetInt(PrefKeys.Coin));

        double won = f.TimeWhen(() => gm.gameSuccessPanel.ActiveSelf);
        Assert.InRange(won - opened, 4.5 - Tick, 4.5 + Tick);
        Assert.Equal(350, f.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(openAfter, f.Prefs.GetInt(PrefKeys.OL));
        Assert.Equal(0f, f.Clock.TimeScale);
        Assert.Equal("250", gm.CoinCount.Text);

        // Back out beside the door they boarded through, nobody boards again.
        Assert.Equal(3, bus.counterVariable);
        Assert.All(f.Passengers, p => Assert.True(p.ActiveSelf && p.Parent == null));

        // Passengers reached the drop-off point; a frozen game pays nothing more.
        Assert.True(f.Log.Count("iswalkingd=faks") >= 2);
        Assert.True(f.Passengers[0].GetComponent<PassengerScript>()!.arive);
        f.Seconds(10);
        Assert.Equal(350, f.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(openAfter, f.Prefs.GetInt(PrefKeys.OL));
        Assert.Contains("iswalking = false", f.Log.Lines);
    }
}
