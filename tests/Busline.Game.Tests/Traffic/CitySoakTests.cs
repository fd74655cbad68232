/*
 * Steps the traffic and the crowd of one city together for ten simulated minutes and collects
 * every breach of the rules as a line of text. A test builds a Soak, calls Run with a function
 * that gives the focus for each moment, and then AssertClean, which fails with the collected
 * lines. Run keeps per-car and per-junction notes from step to step, which is how it recognises
 * entering an edge, passing a junction and waiting too long. With a parked bus it also notes which
 * lanes the bus blocks and which cars were already committed to them.
 */
using System.Numerics;
using Busline.Game.City;
using Busline.Traffic;
using Obstacle = Busline.Traffic.Obstacle;

namespace Busline.Game.Tests.Traffic;

/// <summary>
/// Ten minutes of the whole city at the busiest level's density, stepped at the physics rate, with every rule of
/// the road checked as it goes: once with the player's focus touring the city, once with the bus parked across a lane.
/// A gridlock is a junction with cars waiting at it that lets none through for a minute; and no car ever stands
/// for more than three minutes (a car may wait out two cycles of the lights behind cars turning left).
/// </summary>
public class CitySoakTests
{
    /// <summary>
    /// In seconds, as are Gridlock and LongestWait. At 0.02 a step, ten minutes make 30,000 steps.
    /// </summary>
    private const float Dt = 0.02f;
    private const float Minutes = 10f;
    private const float Gridlock = 60f;
    private const float LongestWait = 180f;
    private static readonly LevelPlan Busiest = LevelTable.All.MaxBy(l => l.TrafficCars)!;

    [Fact]
    public void Ten_minutes_of_city_traffic_keep_every_rule_of_the_road()
    {
        var soak = new Soak(Busiest, parked: null);
        // A circle of radius 150 around the origin. One turn takes 2π × 90, about 565 s, so the
        // run covers slightly more than a whole lap.
        soak.Run(t => new Vector2(150f * MathF.Cos(t / 90f), 150f * MathF.Sin(t / 90f)));
        soak.AssertClean();
    }

    [Fact]
    public void A_bus_parked_across_a_lane_takes_no_new_cars_into_it_and_stops_nothing_else_for_long()
    {
        // Across the kerb lane of a middle street, a little askew, with its nose towards the road's middle.
        LaneSpot spot = new(2, 3, Heading.East, 50);
        var bus = new Obstacle(Area.FromYaw(spot.Ground, spot.Yaw - 20f, 12f, 2.55f), Vector2.Zero);
        var soak = new Soak(Busiest, parked: bus);
        soak.Run(_ => spot.Ground);
        // Without any blocked edge, the empty list checked next would prove nothing.
        Assert.NotEmpty(soak.BlockedEdges);
        Assert.Empty(soak.EnteredBlocked);
        soak.AssertClean();
    }

    private sealed class Soak
    {
        private readonly TrafficSim _sim;
        private readonly Crowd _crowd;
        private readonly Obstacle[] _obstacles;
        private readonly LaneMap _map;
        private readonly List<string> _faults = [];
        /// <summary>
        /// Indexed by the car's Index: the edge it was on at the end of the previous step.
        /// </summary>
        private readonly int[] _lastEdge;
        private readonly float[] _lastThrough;
        /// <summary>
        /// For each junction, when the longest-waiting car there stopped, gathered anew in each
        /// step; float.MaxValue means nobody waits.
        /// </summary>
        private readonly float[] _waitedSince;

        public Soak(LevelPlan level, Obstacle? parked)
        {
            TrafficMapInput input = CityTraffic.For(level);
            _map = new LaneMap(input);
            // The fixed seed is the same for each Soak, so runs differ by their level, obstacles
            // and focus.
            _sim = new TrafficSim(_map, level.TrafficCars, seed: 42, CityTraffic.Signals);
            _crowd = new Crowd(new WalkMap(input), _sim, level.CrowdPeople);
            _obstacles = parked is { } p ? [p] : [];
            _lastEdge = new int[level.TrafficCars];
            _lastThrough = new float[_map.JunctionCount];
            _waitedSince = new float[_map.JunctionCount];
            Array.Fill(_waitedSince, float.MaxValue);
        }

        public List<int> BlockedEdges { get; } = [];
        /// <summary>
        /// Cars whose route already led over a blocked edge when the bus was noticed. They may
        /// enter it or stand there; the exemption ends when the car is taken out and put back.
        /// </summary>
        public HashSet<int> Exempt { get; } = [];
        public List<string> EnteredBlocked { get; } = [];

        public void Run(Func<float, Vector2> focus)
        {
            int steps = (int)(Minutes * 60 / Dt);
            var wasActive = new bool[_sim.Vehicles.Count];
            for (int step = 0; step < steps; step++)
            {
                float t = step * Dt;
                // Focus and obstacles are set before the traffic steps, and the crowd steps after
                // the traffic, so the checks below see both at the same moment.
                _sim.Focus = focus(t);
                _sim.SetObstacles(_obstacles);
                _sim.Step(Dt);
                _crowd.Step(Dt, _obstacles);
                // Step 20 is 0.4 s in, after the simulation has stepped with the obstacles and can
                // say which edges they block.
                if (step == 20)
                    MarkBlocked();
                if (step > 0 && _sim.ActiveCount != _sim.Target)
                    Fault($"{t:0.0} s: {_sim.ActiveCount} cars instead of {_sim.Target}");
                foreach (TrafficVehicle v in _sim.Vehicles)
                {
                    if (!v.Active)
                    {
                        wasActive[v.Index] = false;
                        continue;
                    }
                    // A car that reappears starts afresh: its last edge is set to the present one,
                    // so being placed there does not count as entering it.
                    if (!wasActive[v.Index])
                    {
                        Exempt.Remove(v.Index);
                        _lastEdge[v.Index] = v.Edge;
                        wasActive[v.Index] = true;
                    }
                    if (!_map.IsOpen(v.Edge))
                        Fault($"{t:0.0} s: car {v.Index} on closed edge {v.Edge}");
                    if (v.StoppedFor > LongestWait && !Exempt.Contains(v.Index))
                        Fault($"{t:0.0} s: car {Describe(v)} has stood {v.StoppedFor:0} s");
                    int j = _map.JunctionOfEdge(v.Edge);
                    // A car coming onto one of the junction's edges from outside counts as let
                    // through. Moving between two edges of the same junction does not.
                    if (j >= 0 && _map.JunctionOfEdge(_lastEdge[v.Index]) != j)
                        _lastThrough[j] = t;
                    // Keeps the earliest stop. At t = 100, cars standing for 25 s and 40 s stopped
                    // at 75 and 60, so 60 is kept.
                    if (v.StoppedFor > 1f && !Exempt.Contains(v.Index) && WaitsAt(v) is int w && w >= 0)
                        _waitedSince[w] = MathF.Min(_waitedSince[w], t - v.StoppedFor);
                    if (v.Edge != _lastEdge[v.Index] && BlockedEdges.Contains(v.Edge) && !Exempt.Contains(v.Index))
                        EnteredBlocked.Add($"{t:0.0} s: car {v.Index} entered blocked edge {v.Edge}");
                    // Comes after the checks above, which compare against the previous step's
                    // edge.
                    _lastEdge[v.Index] = v.Edge;
                }
                // Every fifth step, or each 0.1 s, since the body checks compare cars with cars
                // and with people.
                if (step % 5 == 0)
                    CheckBodies(t);
                for (int j = 0; j < _lastThrough.Length; j++)
                {
                    // Both must exceed a minute: a long wait is no gridlock while others still get
                    // through. An unset wait gives a hugely negative difference and never counts.
                    if (t - _waitedSince[j] > Gridlock && t - _lastThrough[j] > Gridlock)
                        Fault($"{t:0.0} s: junction {j} has let no car through for {t - _lastThrough[j]:0} s with cars waiting");
                    _waitedSince[j] = float.MaxValue;
                }
            }
            if (_sim.RedRuns > 0)
                Fault($"{_sim.RedRuns} cars passed a stop line on red");
        }

        private void MarkBlocked()
        {
            for (int e = 0; e < _map.EdgeCount; e++)
                if (_sim.IsBlocked(e))
                    BlockedEdges.Add(e);
            // Runs over active cars only; a car is exempt if it plans to use any of the edges just
            // listed.
            foreach (TrafficVehicle v in _sim.Vehicles)
                if (v.Active && BlockedEdges.Any(e => TrafficSim.Plans(v, e)))
                    Exempt.Add(v.Index);
        }

        private void CheckBodies(float t)
        {
            var cars = _sim.Vehicles.Where(v => v.Active).ToList();
            for (int a = 0; a < cars.Count; a++)
            {
                Area body = cars[a].Body;
                // Each pair is looked at once, and the cheap squared distance rules out cars 15 m
                // or more apart before the overlap test.
                for (int b = a + 1; b < cars.Count; b++)
                    if (Vector2.DistanceSquared(body.Center, cars[b].Position) < 15f * 15f && body.Overlaps(cars[b].Body))
                        Fault($"{t:0.0} s: cars {Describe(cars[a])} and {Describe(cars[b])} overlap");
                foreach (Obstacle o in _obstacles)
                    if (o.Body.Overlaps(body))
                        Fault($"{t:0.0} s: car {cars[a].Index} drove into the bus");
            }
            // Counts the people on each crossing independently, to compare with the number the
            // traffic simulation holds for it.
            var counted = new int[_map.CrossingCount];
            foreach (Pedestrian p in _crowd.People)
                if (p.Active && p.State == WalkState.Crossing)
                    counted[_crowd.Map.CrossingOfEdge(p.WalkEdge)]++;
            for (int c = 0; c < counted.Length; c++)
                if (counted[c] != _sim.CrossingUsers[c])
                    Fault($"{t:0.0} s: crossing {c} has {counted[c]} people on it but counts {_sim.CrossingUsers[c]}");
            foreach (Pedestrian p in _crowd.People)
            {
                if (!p.Active)
                    continue;
                if (CityPlan.IsOnCarriageway(p.Position) && !OnACrossing(p.Position))
                    Fault($"{t:0.0} s: person {p.Index} on the road at {p.Position} off the crossings");
                // A car at 0.3 m/s or less is not blamed for touching someone. The 0.25 is a
                // margin around its body.
                foreach (TrafficVehicle v in cars)
                    if (v.Speed > 0.3f && v.Body.Contains(p.Position, 0.25f))
                        Fault($"{t:0.0} s: car {v.Index} at {v.Speed:0.0} m/s ran into person {p.Index}");
            }
        }

        /// <summary>The junction whose stop line the car stands at, or is inside of; null when neither.</summary>
        private int? WaitsAt(TrafficVehicle v)
        {
            if (v.InJunction >= 0)
                return v.InJunction;
            // For a line at 100 m, a car from just past 60 m up to 100.5 m counts as waiting: the
            // far limit is excluded, and half a metre beyond the line is still accepted.
            foreach (StopLine line in _map.StopLines)
                if (line.Edge == v.Edge && line.At - v.S is >= -0.5f and < 40f)
                    return line.Junction;
            return null;
        }

        private string Describe(TrafficVehicle v) =>
            $"{v.Index} ({v.Kind} on {_map.KindOf(v.Edge)} edge {v.Edge} at {v.S:0.0}/{_map.LengthOf(v.Edge):0.0} m, {v.Speed:0.0} m/s, at {v.Position}, in {v.InJunction}/{v.JunctionGroup}, occ {Occ(v)}, gap {v.LastGap:0.0} stop {v.LastStop:0.0} left {v.WaitingToTurnLeft}) {_sim.Explain(v)}";

        private string Occ(TrafficVehicle v)
        {
            var line = _map.StopLines.FirstOrDefault(l => l.Edge == v.Edge);
            return $"j{line.Junction}: {_sim.Occupants(line.Junction, 0)}/{_sim.Occupants(line.Junction, 1)} light {_sim.Light(line.Junction, line.Group)} g{line.Group}";
        }

        private bool OnACrossing(Vector2 p)
        {
            for (int c = 0; c < _map.CrossingCount; c++)
                if (_map.Crossing(c).Contains(p, 0.6f))
                    return true;
            return false;
        }

        private void Fault(string line)
        {
            // A lasting fault would repeat at each check, so only the first 20 lines are kept,
            // which are the earliest.
            if (_faults.Count < 20)
                _faults.Add(line);
        }

        /// <summary>
        /// Meaningful only after Run. Unlike the cars, the size of the crowd is compared with its
        /// target only here, at the end.
        /// </summary>
        public void AssertClean()
        {
            Assert.True(_faults.Count == 0, string.Join("\n", _faults));
            Assert.True(_crowd.ActiveCount == _crowd.Target, $"{_crowd.ActiveCount} people instead of {_crowd.Target}");
        }
    }
}
