/*
 * Drives the real gameplay scene headlessly to check that crossing a red stop line is counted
 * once, shows the street life message and does not end the level. The start button must be clicked
 * and the controls shown before the bus will take input. The test then picks a light, places the
 * bus in front of it and feeds the pedals through the external input.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Game.Tests.Gameplay;
using Busline.Traffic;
using Busline.Vehicle;

namespace Busline.Game.Tests.Traffic;

[Collection(ScriptStatics.Name)]
public sealed class RedLightTests
{
    [Fact]
    public void Running_a_red_light_tells_the_player_once_and_the_level_goes_on()
    {
        using var run = GameplayRun.Start(level: 1, open: 1);
        var gm = run.Manager;
        run.Runtime.Ui.Click(gm._startBtn.GetComponent<Button>()!);
        Assert.True(run.Host.Until(() => gm.driveControlls.ActiveSelf, 4f));
        var life = run.Runtime.ActiveScene!.FindAll<StreetLife>().Single();
        TrafficSim traffic = life.Traffic!;
        // A light far from the level's own stops, and a moment when it has red for a while yet.
        StopLine line = traffic.Map.StopLines.First(l => traffic.Map.IsOpen(l.Edge) && l.Junction == 21);
        // Red must last over 8 s more, so the light doesn't change while the bus covers the 20 m
        // from rest.
        Assert.True(run.Host.Until(() => traffic.Light(line.Junction, line.Group, out float left) == SignalLight.Red && left > 8f, 120f));

        // The bus set down 20 m before the line, heading over it, with the accelerator held.
        var bus = life.Bus!;
        Vector2 at = line.Position - line.Direction * 20f;
        bus.Placement.Position = new Vector3(at.X, 0, at.Y);
        // Atan2 takes X first because yaw 0 faces +z: a line direction of (1, 0) gives 90 degrees.
        bus.Placement.Rotation = Euler.ToQuaternion(0, MathF.Atan2(line.Direction.X, line.Direction.Y) * 180f / MathF.PI, 0);
        var controls = gm.driveControlls.GetComponent<DriveControls>()!;
        controls.External = new DriveInput(0, 1, 0, false);
        Assert.True(run.Host.Until(() => life.RedLightsRun > 0, 12f), "driving over a red line went unnoticed");
        // Two more seconds of throttle carry the bus on, so a repeated count for the same crossing
        // would show.
        run.Host.Seconds(2f);
        controls.External = new DriveInput(0, 0, 1, false);
        Assert.Equal(1, life.RedLightsRun);
        Assert.True(life.message!.Owner.ActiveSelf);
        Assert.Equal(StreetLife.RedLightMessage, life.message.Text);
        Assert.False(gm.gameOverPanel.ActiveSelf);
    }
}
