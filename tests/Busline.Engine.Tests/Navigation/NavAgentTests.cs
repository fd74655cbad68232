/*
 * Follows NavAgent walkers through whole simulated walks: around a wall, to places they cannot
 * reach, and through pauses and stops. Run builds a scene in a new Runtime and pairs it with a
 * HeadlessHost that advances time. The build callbacks pass the agent out through a captured
 * local, which is set by the time Run returns because the scene is built during Start. Tests then
 * step the host and read the agent's position, plan count and velocity.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// The caller owns the returned Runtime and disposes it, which is why each test holds it in a
    /// using declaration.
    /// </summary>
    private static (Runtime Rt, HeadlessHost Host) Run(Action<Scene> build)
    {
        var rt = new Runtime();
        rt.Scenes.Add("walk", build);
        rt.Start();
        return (rt, new HeadlessHost(rt));
    }

    // Ground 20 m square; a wall across the middle from x = -6 to 6 (open at both ends); a door behind it.
    private static void Yard(Scene scene)
    {
        WalkScene.Ground(scene, Vector3.Zero, 20, 20);
        WalkScene.Obstacle(scene, Vector3.Zero, 12, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walker_goes_around_an_obstacle_to_the_door_and_meets_its_trigger(bool withBody)
    {
        NavAgent agent = null!;
        var door = new Vector3(0, 0, 5);
        var (rt, host) = Run(scene =>
        {
            Yard(scene);
            WalkScene.TriggerPoint(scene, "door", door);
            agent = WalkScene.Walker(scene, new Vector3(0, 0, -5), withBody);
            agent.Owner.AddComponent<Seeker>().Target = door;
        });
        using var _ = rt;
        var seeker = agent.Owner.GetComponent<Seeker>()!;
        bool crossedWall = false;
        bool met = host.Until(() =>
        {
            var p = agent.Placement.Position;
            // This is the wall's own footprint, 12 by 1 around the origin. The flag is kept once
            // set, so a brief cut through the wall is not lost by the end of the walk.
            crossedWall |= MathF.Abs(p.X) < 6f && MathF.Abs(p.Z) < 0.5f;
            return seeker.Entered.Contains("door");
        }, 30f);

        Assert.True(met);
        Assert.False(crossedWall);
        // Seeker asks for the same destination every frame, so a count of one shows that repeated
        // requests do not plan again.
        Assert.Equal(1, agent.PlanCount);
        // Around the wall's end (6 m plus margin) and back: far longer than the straight 10 m.
        Assert.True(agent.Owner.Runtime.Clock.Time > 14f / agent.Speed);
        Assert.True(agent.Owner.GetComponent<AnimationParameters>()!.WalkPhase > 0);
        // The trigger is met before the walker has come to rest, so it needs this extra time to
        // finish.
        host.Seconds(3);
        Assert.True(agent.HasArrived);
        Assert.InRange(Vector3.Distance(agent.Placement.Position, door), 0f, agent.StoppingDistance + 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void The_same_destination_again_keeps_the_path_and_a_new_one_replans()
    {
        NavAgent agent = null!;
        var (rt, host) = Run(scene =>
        {
            Yard(scene);
            agent = WalkScene.Walker(scene, new Vector3(0, 0, -5));
            agent.Owner.AddComponent<Seeker>().Target = new Vector3(0, 0, 5);
        });
        using var _ = rt;
        host.Seconds(2);
        Assert.Equal(1, agent.PlanCount);
        // A target 5 mm away counts as the same one. No frame runs before the check, so the count
        // reflects this call alone.
        agent.SetDestination(new Vector3(0.005f, 0, 5));
        Assert.Equal(1, agent.PlanCount);

        // The change goes through the Seeker, because a direct SetDestination would be overridden
        // by its old target on the next frame.
        agent.Owner.GetComponent<Seeker>()!.Target = new Vector3(8, 0, 5);
        host.Seconds(1);
        Assert.Equal(2, agent.PlanCount);
        Assert.Equal(new Vector3(8, 0, 5), agent.Destination);
    }

    /// <summary>
    /// The start is at z = -5 on ground that ends at x = 10. expectedReach is a distance from the
    /// origin, measured along negative z for the target inside the wall and along x for the other
    /// two; 9.75 lies just inside the edge. The second ground spans x from 27 to 33, so a gap
    /// separates it from the first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.85f)]   // inside the wall: the nearest free ground beside it (toward the start)
    [InlineData(40f, 0f, -5f, 9.75f)]  // off the ground: the nearest edge cell
    [InlineData(30f, 0f, 25f, 9.75f)]  // on another, unconnected surface: the nearest reachable cell
    public void An_unreachable_destination_walks_to_the_nearest_reachable_cell(float x, float y, float z, float expectedReach)
    {
        NavAgent agent = null!;
        var (rt, host) = Run(scene =>
        {
            Yard(scene);
            WalkScene.Ground(scene, new Vector3(30, 0, 25), 6, 6);
            agent = WalkScene.Walker(scene, new Vector3(0, 0, -5));
        });
        using var _ = rt;
        host.Frame();
        var target = new Vector3(x, y, z);
        // An unreachable target is still accepted, and Destination goes on reporting the point
        // asked for rather than the point reached.
        Assert.True(agent.SetDestination(target));
        host.Until(() => agent.HasArrived, 30f);
        var p = agent.Placement.Position;
        Assert.True(agent.Owner.Scene.Navigation.IsWalkable(p));
        if (x == 0f) Assert.InRange(p.Z, -expectedReach - 0.5f, -expectedReach + 0.3f);
        else Assert.InRange(p.X, expectedReach - 0.5f, expectedReach + 0.01f);
        Assert.Equal(target, agent.Destination);
    }

    [Fact]
    public void Time_scale_zero_and_a_stop_hold_walkers_and_they_go_on_after()
    {
        NavAgent agent = null!;
        var (rt, host) = Run(scene =>
        {
            WalkScene.Ground(scene, Vector3.Zero, 20, 20);
            agent = WalkScene.Walker(scene, new Vector3(-5, 0, 0));
        });
        using var _ = rt;
        host.Frame();
        agent.SetDestination(new Vector3(5, 0, 0));
        host.Seconds(1);
        var p = agent.Placement.Position;
        // One second takes the walker from -5 to -3, a speed of 2 m/s, which the later distances
        // build on.
        Assert.Equal(-3f, p.X, 1);
        Assert.Equal(90f, agent.Placement.EulerAngles.Y, 0); // facing its motion, +x
        float phase = agent.Owner.GetComponent<AnimationParameters>()!.WalkPhase;

        rt.Clock.TimeScale = 0;
        host.Seconds(1);
        Assert.Equal(p, agent.Placement.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(phase, agent.Owner.GetComponent<AnimationParameters>()!.WalkPhase);

        Assert.Equal(8f, agent.RemainingDistance, 1);
        // The stop is set while time still stands, so the walker cannot move between the two holds
        // and its position can be compared exactly.
        agent.IsStopped = true;
        rt.Clock.TimeScale = 1;
        host.Seconds(1);
        Assert.Equal(p, agent.Placement.Position);

        // No new destination is given: the kept path resumes, and another second brings it from -3
        // to -1 with 6 m left of the 8.
        agent.IsStopped = false;
        host.Seconds(1);
        Assert.Equal(-1f, agent.Placement.Position.X, 1);
        Assert.Equal(2f, agent.Velocity.Length(), 2);
        Assert.Equal(6f, agent.RemainingDistance, 1);
    }
}
