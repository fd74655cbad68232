/*
 * Plays level 0 with the autopilot and puts a solid block in the bus's way to check that it
 * recovers from a stall. The callback given to PlayFor does the staging during the run: it creates
 * the block once the gameplay scene is active, watches the log for the first recovery, and later
 * removes the block. The run must then still win its only attempt, as no retries are allowed.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.Autopilot;
using Busline.Game.City;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Autopilot;

[Collection(ScriptStatics.Name)]
public class AutopilotRecoveryTests(ITestOutputHelper output)
{
    [Fact]
    public void A_bus_stalled_against_a_block_in_its_lane_backs_off_and_drives_on_once_the_way_is_clear()
    {
        // A solid block across the kerb lane 20 m ahead of level 0's start, taken away a little after the bus
        // has run into it and backed off.
        var spot = LevelTable.All[0].Start.Ground + LevelTable.All[0].Start.Forward * 20f;
        SceneObject? block = null;
        // Counts callback calls from the recovery message onward, since the && below reaches the
        // increment only once that message is in the log.
        int framesAfterRecovery = 0;
        using var run = new AutopilotRun(new AutopilotOptions { Levels = 1, RetriesPerLevel = 0 });
        bool finished = run.PlayFor(LevelTable.All[0].CountdownSeconds + 150f, r =>
        {
            var scene = r.Runtime.ActiveScene!;
            if (block == null && scene.BuildIndex == SceneIds.Gameplay)
            {
                block = scene.CreateObject("Roadblock");
                // The ground point is two-dimensional, so its Y becomes the world's Z. A height of
                // 1 is half the block's 2 m, which puts its underside at height 0.
                block.Placement.Position = new Vector3(spot.X, 1f, spot.Y);
                block.Placement.Rotation = Euler.ToQuaternion(0, LevelTable.All[0].Start.YawDegrees, 0);
                var solid = block.AddComponent<Volume>();
                solid.Size = new Vector3(StreetGrid.LaneWidth, 2f, 1f);
            }
            // The block goes on the 181st call after the message, which leaves the bus time to
            // back off first. The pattern is false for null and for a destroyed block, so it is
            // not destroyed twice.
            if (block is { IsDestroyed: false } && r.Runtime.Log.Contains("autopilot: level 0: stalled on the way to the pickup zone; backing off (recovery 1)")
                && ++framesAfterRecovery > 180)
                r.Runtime.DestroyNow(block);
        });
        output.WriteLine(run.Story());

        Assert.True(finished && run.State.Succeeded, run.State.ToString());
        Assert.True(block!.IsDestroyed, "the bus never stalled against the block");
        Assert.True(Assert.Single(run.State.Results).Won);
    }
}
