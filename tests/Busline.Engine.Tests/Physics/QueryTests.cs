/*
 * Casts rays through two walls and a trigger zone standing in line, and checks which volume is met
 * first with triggers counted or left out.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class QueryTests
{
    [Theory]
    [InlineData(false, "wall", 4.84f)]
    [InlineData(true, "zone", 1.5f)]
    public void A_ray_stops_at_the_first_volume_it_meets(bool includeTriggers, string expected, float distance)
    {
        using var s = PhysicsScene.Build(scene =>
        {
            PhysicsScene.Box(scene, "wall", new Vector3(0, 0, 5), new Vector3(4, 1, 0.3f)).IsStatic = true;
            PhysicsScene.Box(scene, "far wall", new Vector3(0, 0, 8), new Vector3(4, 1, 0.3f));
            PhysicsScene.Box(scene, "zone", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        });
        Assert.True(s.World.Raycast(new Vector3(0, 1, 0), new Vector3(0, 1, 10), out var hit, includeTriggers));
        Assert.Equal(expected, hit.Volume.Owner.Name);
        // The near faces give the distances: 5 - 0.15 = 4.85 for the wall and 2 - 0.5 = 1.5 for
        // the zone.
        Assert.Equal(distance, hit.Distance, 1);
        // The boxes reach up to 0.5 only, yet a ray at height 1 hits: height plays no part here,
        // and the hit keeps the ray's.
        Assert.Equal(1f, hit.Point.Y);
        Assert.Equal(new Vector3(0, 0, -1), hit.Normal);
        // At x = 3 the ray passes beside the walls, which end at x = 2.
        Assert.False(s.World.Raycast(new Vector3(3, 0, 0), new Vector3(3, 0, 10), out _));
    }
}
