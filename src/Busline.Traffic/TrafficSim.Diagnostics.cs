/*
 * Puts one car's leader and planned route into words, using the same queries that drive it. Both
 * methods call Measure first, because the _cum distances they and those queries read belong to one
 * car at a time.
 */
using System.Numerics;

namespace Busline.Traffic;

public sealed partial class TrafficSim
{
    internal string LeaderOf(TrafficVehicle v)
    {
        Measure(v);
        float gap = LeaderGap(v, out float speed);
        // LeaderGap gives no car, so the first active one in pool order with matching speed,
        // within gap + 20 m, is named.
        foreach (TrafficVehicle o in _pool)
            if (o.Active && o != v && MathF.Abs(o.Speed - speed) < 1e-4f && Vector2.Distance(o.Position, v.Position) < gap + 20)
                return $"{gap:0.0}@{speed:0.0}:car{o.Index} e{o.Edge} s{o.S:0.0} in{o.InJunction} {Map.Kinds[o.Edge]}";
        return $"{gap:0.0}";
    }

    /// <summary>A car's plan and what it meets on it, in words, for the message of a failing check.</summary>
    internal string Explain(TrafficVehicle v)
    {
        Measure(v);
        var parts = new List<string>();
        for (int k = 0; k < v.RouteCount; k++)
        {
            int e = v.Route[k];
            int stop = Map.StopOf[e];
            string line = "";
            if (stop >= 0)
            {
                // Metres from the front bumper: an edge starting 12 m behind it (-12) with its
                // line at 30 gives 18; negative means passed.
                float d = _cum[k] + Map.Stops[stop].At;
                var st = Map.Stops[stop];
                // MustStopAtLine can write the car's AmberStop and AmberGo, and reads the leader
                // fields Decide sets.
                line = $" line d{d:0.0} j{st.Junction} g{st.Group} {Light(st.Junction, st.Group)} occ{_occupants[st.Junction * 2]}/{_occupants[st.Junction * 2 + 1]} must{(d >= -0.01f ? MustStopAtLine(v, stop, k, d) : false)} exit{ExitHasRoom(v, k)}";
            }
            string cr = string.Join(",", Map.CrossingsOn[e].Select(c => $"c{c.Crossing}@{_cum[k] + c.From:0.0} u{CrossingUsers[c.Crossing]}"));
            parts.Add($"[{k}:{e} ta[{string.Join(",", Map.TurningAcross[e])}] u{(Map.TurningAcross[e].Length > 0 && LeftTurnUnderway(v, Map.TurningAcross[e]))} {Map.Kinds[e]} j{Map.JunctionOf[e]} len{Map.Lines[e].Length:0.0}{line} {cr}]");
        }
        return string.Join(" ", parts);
    }
}
