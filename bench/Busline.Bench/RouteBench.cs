using System.Diagnostics;
using System.Numerics;
using Busline.Game.City;

namespace Busline.Bench;

/// <summary>
/// What planning the route line costs: a way from each level's pickup to its drop along the lanes, as the route
/// plans when the pickup is done, and from a bus that has turned across the road (the widest search, after a wrong
/// turn). The route plans only at a new stop or after the bus has strayed, never every frame.
/// </summary>
public static class RouteBench
{
    public static IEnumerable<string> Run()
    {
        var graph = RoadGraph.Default;
        var levels = LevelTable.All;
        WarmUp.Run(i => Plan(graph, levels[i % levels.Count], strayed: i % 2 == 0));
        yield return "| plan | median per plan | slowest level | bytes per plan |";
        yield return "|---|---|---|---|";
        foreach (bool strayed in new[] { false, true })
        {
            var times = new List<double>();
            long bytes = 0;
            int plans = 0;
            double slowest = 0;
            foreach (var level in levels)
            {
                var each = new List<double>();
                for (int k = 0; k < 50; k++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    Plan(graph, level, strayed);
                    each.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    plans++;
                }
                each.Sort();
                slowest = Math.Max(slowest, each[each.Count / 2]);
                times.AddRange(each);
            }
            times.Sort();
            yield return $"| {(strayed ? "turned across the road" : "pickup to drop")} | {times[times.Count / 2]:0.000} ms | {slowest:0.000} ms | {bytes / plans:N0} |";
        }
    }

    private static void Plan(RoadGraph graph, LevelPlan level, bool strayed)
    {
        var from = level.Pickup.Pose;
        float yaw = strayed ? from.YawDegrees + 180f : from.YawDegrees;
        // As the route does: the lane it drives in first, then wider searches.
        _ = graph.FindRoute(from.Ground, yaw, level.Drop.Pose.Ground, level.Drop.Pose.YawDegrees, level.Blocked)
            ?? graph.FindRoute(from.Ground, yaw, level.Drop.Pose.Ground, level.Drop.Pose.YawDegrees, level.Blocked, 12f, 60f)
            ?? graph.FindRoute(from.Ground, yaw, level.Drop.Pose.Ground, level.Drop.Pose.YawDegrees, level.Blocked, 12f, 180f);
    }
}
