/*
 * Adds one walker script at a time to a hand-built object in the fixture's running scene, then
 * sets the game manager's or the script's flags and steps frames. Results are read from the
 * agent's destination, the "isWalking" parameter, the active state and log lines. The objects
 * stand away from the bus's road or are steered by their own agent, so the level need not be
 * played.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Tests.Mission;

/// <summary>The three simple walkers.</summary>
[Collection(ScriptStatics.Name)]
public class WalkerTests
{
    /// <summary>
    /// Needs a frame to have run first, since it creates the object in the active scene. The body
    /// is kinematic and the volume a trigger, so the agent moves the walker and contacts are
    /// reported without pushing it.
    /// </summary>
    private static SceneObject Walker(MissionFixture f, string name, Vector3 at)
    {
        var o = f.Runtime.ActiveScene!.CreateObject(name);
        o.Placement.Position = at;
        o.AddComponent<NavAgent>().Speed = 3;
        o.AddComponent<AnimationParameters>();
        o.AddComponent<Body>().IsKinematic = true;
        var v = o.AddComponent<Volume>();
        v.Shape = VolumeShape.Circle;
        v.Radius = 0.3f;
        v.IsTrigger = true;
        return o;
    }

    /// <summary>
    /// A box 2 m square on the ground; walkers recognise it by its tag, so the "Destroy" string is
    /// what makes it a remover.
    /// </summary>
    private static SceneObject Remover(MissionFixture f, Vector3 at)
    {
        var o = f.Runtime.ActiveScene!.CreateObject("Remover");
        o.Tag = "Destroy";
        o.Placement.Position = at;
        var v = o.AddComponent<Volume>();
        v.Size = new Vector3(2, 1, 2);
        v.IsTrigger = true;
        return o;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_Player_walker_on_a_Destroy_volume_goes_unless_the_drop_flag_is_set(bool drop, bool stays)
    {
        using var f = new MissionFixture();
        f.Frame();
        var w = Walker(f, "Walker", new Vector3(-20, 0, 0));
        w.AddComponent<Player>();
        Remover(f, new Vector3(-20, 0, 3));
        // The walker starts 3 m from the remover's centre, beyond the 1 m half-depth plus its 0.3
        // m radius. This frame thus settles both without contact, and the flag is set before the
        // entry happens.
        f.Frame();
        f.Gm.drop = drop;
        w.Placement.Position = new Vector3(-20, 0, 3);
        f.Seconds(0.2f);
        Assert.Equal(stays, w.ActiveSelf);
        Assert.Equal(!stays, f.Log.Contains("destroye"));
    }

    [Fact]
    public void A_Player_walker_follows_the_bus_cube_only_while_the_door_is_open_in_pickup_mode()
    {
        using var f = new MissionFixture();
        f.Frame();
        var w = Walker(f, "Walker", new Vector3(-10, 0, 0));
        w.AddComponent<Player>();
        var agent = w.GetComponent<NavAgent>()!;
        // The open door alone must not send the walker off; the pickup flag set below is the
        // second condition.
        f.Gm.Open();
        f.Frames(3);
        Assert.False(agent.HasDestination);

        f.Gm.pcikup = true;
        f.Frame();
        Assert.Equal(f.Bus.FindChild("Cube")!.Placement.Position, agent.Destination);
        Assert.True(w.GetComponent<AnimationParameters>()!.GetBool("isWalking"));
    }

    [Fact]
    public void A_DropPlayer_walks_to_the_drop_off_point_once_per_request()
    {
        using var f = new MissionFixture();
        f.Frame();
        var w = Walker(f, "Walker", new Vector3(6, 0, 85));
        var script = w.AddComponent<DropPlayer>();
        f.Frame();
        script.flag = true;
        f.Frame();
        // The script clears its own flag on taking the request, which is why the log line is not
        // repeated in later frames.
        Assert.False(script.flag);
        Assert.Equal(1, f.Log.Count("arived............pasanger"));
        Assert.Equal(MissionFixture.DropOffPoint, w.GetComponent<NavAgent>()!.Destination);
        // At speed 3 this allows up to 12 m of walking, enough time for a repeated request to show
        // in the log as well.
        f.Seconds(4);
        Assert.Equal(1, f.Log.Count("arived............pasanger"));
        Assert.True(Vector3.Distance(w.Placement.Position, MissionFixture.DropOffPoint) < 0.5f);
    }

    [Fact]
    public void An_idle_passenger_stops_its_walk_cycle_when_it_first_bumps_into_something()
    {
        using var f = new MissionFixture();
        f.Frame();
        var scene = f.Runtime.ActiveScene!;
        var walker = scene.CreateObject("Idler");
        walker.Placement.Position = new Vector3(-20, 0, 0);
        var anim = walker.AddComponent<AnimationParameters>();
        anim.SetBool("isWalking", true);
        // Left non-kinematic, unlike the other walkers, so that velocity moves it and it collides
        // with the solid wall.
        var body = walker.AddComponent<Body>();
        walker.AddComponent<Volume>().Size = new Vector3(0.6f, 1, 0.6f);
        walker.AddComponent<PasangerIdel>();
        var wall = scene.CreateObject("Wall");
        wall.Placement.Position = new Vector3(-20, 0, 3);
        wall.AddComponent<Volume>().Size = new Vector3(4, 1, 0.5f);
        f.Frame();
        body.Velocity = new Vector3(0, 0, 3);
        // The gap is 3 - 0.25 - 0.3 = 2.45 m, covered at 3 m/s in about 0.8 s, well within the
        // limit.
        Assert.True(f.Until(() => f.Log.Contains("false anima"), 3));
        Assert.False(anim.GetBool("isWalking"));
        f.Seconds(1);
        Assert.Equal(1, f.Log.Count("false anima"));
    }
}
