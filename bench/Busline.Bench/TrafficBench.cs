using System.Diagnostics;
using System.Numerics;
using Busline.Game.City;
using Busline.Traffic;
using Obstacle = Busline.Traffic.Obstacle;

namespace Busline.Bench;

/// <summary>
/// The traffic and crowd simulation at the busiest level's density around a bus touring the city: the time of
/// one physics step (cars, lights, crossings and people) and what a steady step allocates (goal: nothing).
/// </summary>
public static class TrafficBench
{
    private const float Step = 0.02f;
    private const float Near = 200f;

    public static IEnumerable<string> Run()
    {
        LevelPlan level = LevelTable.All.MaxBy(l => l.TrafficCars)!;
        var map = CityTraffic.MapFor(level.Index);
        var sim = new TrafficSim(map, level.TrafficCars, seed: 3, CityTraffic.Signals) { Target = level.TrafficCars };
        var crowd = new Crowd(CityTraffic.Walks, sim, level.CrowdPeople) { Target = level.CrowdPeople };
        Obstacle[] bus = [new(Area.FromYaw(Vector2.Zero, 0, 12f, 2.55f), Vector2.Zero)];
        float t = 0;
        void One()
        {
            t += Step;
            // The bus drives round a loop of streets at town speed, so cars and people come and go around it.
            Vector2 at = new(150f * MathF.Cos(t / 25f), 150f * MathF.Sin(t / 25f));
            Vector2 v = new(-6f * MathF.Sin(t / 25f), 6f * MathF.Cos(t / 25f));
            bus[0] = new Obstacle(bus[0].Body with { Center = at, Along = Vector2.Normalize(v) }, v);
            sim.Focus = at;
            sim.FocusForward = Vector2.Normalize(v);
            sim.SetObstacles(bus);
            sim.Step(Step);
            crowd.Step(Step, bus);
        }
        for (int k = 0; k < 3000; k++)
            One();
        const int steps = 6000;
        var clock = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        int near = 0;
        for (int k = 0; k < steps; k++)
        {
            One();
            if (k % 100 == 0)
                for (int i = 0; i < crowd.People.Count; i++)
                    near += crowd.People[i].Active && Vector2.Distance(crowd.People[i].Position, bus[0].Body.Center) < Near ? 1 : 0;
        }
        double micros = clock.Elapsed.TotalMilliseconds * 1000 / steps;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        yield return $"traffic: level {level.Index}, {sim.ActiveCount} cars and {crowd.ActiveCount} people ({near / (steps / 100)} within {Near:0} m of the bus on average)";
        yield return $"traffic: one physics step of cars, lights, crossings and people takes {micros:F1} µs " +
                     $"({micros * 50 / 60:F1} µs a frame at 60 frames a second; goal 300 µs)";
        yield return $"traffic: a steady step allocates {bytes / (double)steps:F2} bytes ({bytes} over {steps} steps; goal 0)";
        yield return $"traffic: red lights run by cars {sim.RedRuns}";
    }
}
