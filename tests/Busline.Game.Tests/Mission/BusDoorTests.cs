/*
 * Checks how an OpenDoor panel of the mission fixture reacts to the manager's openDoor and close
 * flags. Door builds a fixture, slows the first bus's panel to speed 1 and steps one frame; a test
 * then sets the flags, lets time pass and compares the panel's local position with Rest. The 0.02
 * s frame time is what the expected distances are worked out from.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Tests.Mission;

/// <summary>The sliding door panels following the manager's door flags.</summary>
[Collection(ScriptStatics.Name)]
public class BusDoorTests
{
    /// <summary>
    /// Must equal the local position MissionFixture gives the DoorPanel object, since every
    /// displacement here is measured from it.
    /// </summary>
    private static readonly Vector3 Rest = new(1.3f, 1, 3);

    /// <summary>
    /// The configure action runs after the speed is set to 1, so a test can override it, and before
    /// the first frame. The caller owns the returned fixture and has to dispose it.
    /// </summary>
    private static (MissionFixture f, OpenDoor door) Door(Action<OpenDoor>? configure = null, float frameTime = 0.02f)
    {
        var f = new MissionFixture(frameTime: frameTime);
        var door = f.DoorPanels[0];
        door.openSpeed = 1f;
        configure?.Invoke(door);
        f.Frame();
        return (f, door);
    }

    [Theory]
    [InlineData(OpenDoor.OpenDirection.x, 1.5f)]
    [InlineData(OpenDoor.OpenDirection.y, 1.5f)]
    [InlineData(OpenDoor.OpenDirection.z, 1.5f)]
    [InlineData(OpenDoor.OpenDirection.z, -1.5f)]
    public void A_panel_eases_along_its_own_axis_only(OpenDoor.OpenDirection axis, float distance)
    {
        var (f, door) = Door(d => { d.direction = axis; d.openDistance = distance; });
        using var _ = f;
        f.Gm.Open();
        // With 0.02 of the remaining way covered per frame, fifty frames leave 0.98^50, about
        // 0.364, so the panel has gone about 0.636 of the distance.
        f.Seconds(1);

        var moved = door.Placement.LocalPosition - Rest;
        // The enum value serves as an index into delta, so x, y and z have to be 0, 1 and 2.
        int k = (int)axis;
        float[] delta = { moved.X, moved.Y, moved.Z };
        // One second at speed 1 covers about 63 % of the way, whatever the frame rate.
        Assert.InRange(delta[k] / distance, 0.6f, 0.66f);
        for (int other = 0; other < 3; other++)
            if (other != k) Assert.Equal(0f, delta[other], 5);
        Assert.True(door.open);
    }

    [Fact]
    public void With_speed_times_frame_time_at_1_the_panel_arrives_in_one_frame()
    {
        // Speed 50 times a frame time of 0.02 s is exactly 1, the whole remaining way in one step.
        var (f, door) = Door(d => { d.direction = OpenDoor.OpenDirection.z; d.openSpeed = 50f; });
        using var _ = f;
        f.Gm.Open();
        f.Frame();
        Assert.Equal(Rest.Z + door.openDistance, door.Placement.LocalPosition.Z, 5);
    }

    [Fact]
    public void Closing_wins_when_both_flags_are_set()
    {
        var (f, door) = Door(d => d.direction = OpenDoor.OpenDirection.z);
        using var _ = f;
        f.Gm.Open();
        f.Seconds(1);
        // About 3.76, that is 3 + 0.636 * 1.2. A second of closing brings it to about 3.28, a drop
        // of 0.48, which clears the 0.3 asked for below.
        float half = door.Placement.LocalPosition.Z;
        // Set directly on the manager, so openDoor stays true and both flags hold at once.
        f.Gm.close = true;
        f.Seconds(1);
        Assert.False(door.open);
        Assert.True(f.Gm.openDoor);
        Assert.True(door.Placement.LocalPosition.Z < half - 0.3f);
    }

    [Fact]
    public void Panels_stand_still_while_the_game_is_frozen()
    {
        var (f, door) = Door(d => d.direction = OpenDoor.OpenDirection.z);
        using var _ = f;
        f.Clock.TimeScale = 0f;
        f.Gm.Open();
        // Frames still run at time scale 0: the open flag is picked up, but the position must not
        // change at all.
        f.Frames(60);
        Assert.True(door.open);
        Assert.Equal(Rest, door.Placement.LocalPosition);
    }

    [Fact]
    public void The_panel_moves_itself_whatever_the_scene_gave_as_door_body()
    {
        var f = new MissionFixture(frameTime: 0.02f);
        using var _ = f;
        var door = f.DoorPanels[0];
        var elsewhere = f.Runtime.ActiveScene!.CreateObject("Elsewhere");
        // Assigned before the first frame; the panel is expected to replace it with its own
        // placement.
        door.doorBody = elsewhere.Placement;
        f.Frame();
        f.Gm.Open();
        f.Seconds(1);
        Assert.Same(door.Placement, door.doorBody);
        Assert.Equal(Vector3.Zero, elsewhere.Placement.Position);
        Assert.NotEqual(Rest, door.Placement.LocalPosition);
    }
}
