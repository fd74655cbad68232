using System.Numerics;

namespace Busline.Traffic;

/// <summary>
/// The lane graph made ready for driving: edge lines with lengths, successors, the stop line and crossings on
/// each edge, the signal group of every move through a junction, the moves a left turn must yield to, and which
/// edges are open. An edge near a closed area is shut, and so is every edge that could then lead only into a
/// dead end: what stays open is the largest part of the graph in which every edge can reach every other.
/// </summary>
public sealed class LaneMap
{
    /// <summary>How sharply a car takes a bend: the sideways acceleration it keeps under, m/s².</summary>
    public const float BendAcceleration = 2.2f;

    /// <summary>Two moves closer than this somewhere inside a junction cannot be made at the same time.</summary>
    private const float ConflictDistance = 2.8f;

    internal readonly Polyline[] Lines;
    internal readonly LaneKind[] Kinds;
    internal readonly int[] From;
    internal readonly int[] To;
    internal readonly int[] JunctionOf;
    internal readonly int[] GroupOf;
    internal readonly float[] SpeedLimit;
    internal readonly int[][] Next;
    internal readonly int[] StopOf;
    internal readonly CrossingSpan[][] CrossingsOn;
    internal readonly int[][] YieldTo;
    /// <summary>Per move: the left turns that give way to it, which it must not meet while one is half made.</summary>
    internal readonly int[][] TurningAcross;
    internal readonly bool[] Open;
    internal readonly int[] Spawnable;
    internal readonly StopLine[] Stops;
    internal readonly Vector2[] JunctionCentre;
    internal readonly float[] JunctionOffset;
    internal readonly Area[] CrossingAreas;
    /// <summary>Per crossing just past a stop line: the junction and the group whose red lets people cross; (-1, -1) elsewhere.</summary>
    internal readonly (int Junction, int Group)[] CrossingSignal;

    public LaneMap(TrafficMapInput input) : this(input, null) { }

    /// <summary>
    /// The lanes of <paramref name="input"/>, taking over from <paramref name="sameStreets"/> (a map of the same
    /// streets, other areas closed) everything closing a lane leaves alone: the lines, the signal groups, the
    /// crossings and who yields to whom, the costly part. Only what stays open is worked out again.
    /// </summary>
    /// <exception cref="ArgumentException">the input's streets are not those of <paramref name="sameStreets"/></exception>
    public LaneMap(TrafficMapInput input, LaneMap? sameStreets)
    {
        if (sameStreets != null && !sameStreets._streets.Describes(input))
            throw new ArgumentException("the map lent must be made from the same streets", nameof(sameStreets));
        var streets = sameStreets?._streets ?? new Streets(input);
        _streets = streets;
        Lines = streets.Lines;
        Kinds = streets.Kinds;
        From = streets.From;
        To = streets.To;
        JunctionOf = streets.JunctionOf;
        GroupOf = streets.GroupOf;
        SpeedLimit = streets.SpeedLimit;
        StopOf = streets.StopOf;
        CrossingsOn = streets.CrossingsOn;
        YieldTo = streets.YieldTo;
        TurningAcross = streets.TurningAcross;
        Stops = streets.Stops;
        JunctionCentre = streets.JunctionCentre;
        JunctionOffset = streets.JunctionOffset;
        CrossingAreas = streets.CrossingAreas;
        CrossingSignal = streets.CrossingSignal;

        int n = Lines.Length;
        var outgoing = streets.Outgoing;
        Open = new bool[n];
        for (int e = 0; e < n; e++)
        {
            Open[e] = true;
            foreach (Area closed in input.Closed)
                if (Lines[e].DistanceTo(closed.Center) < closed.HalfAlong + closed.HalfAcross + input.ClosedClearance + 1
                    && Lines[e].Span(closed, input.ClosedClearance, 0.5f, out _, out _))
                    Open[e] = false;
        }
        KeepStronglyConnected(outgoing);
        Next = new int[n][];
        for (int e = 0; e < n; e++)
            Next[e] = [.. outgoing[To[e]].Where(x => Open[x])];
        Spawnable = [.. Enumerable.Range(0, n).Where(e => Open[e] && Kinds[e] == LaneKind.Lane && JunctionOf[e] < 0 && Lines[e].Length > 20)];
    }

    private readonly Streets _streets;

    public int EdgeCount => Lines.Length;

    public IReadOnlyList<StopLine> StopLines => Stops;

    public int JunctionCount => JunctionCentre.Length;

    public Vector2 JunctionPosition(int junction) => JunctionCentre[junction];

    /// <summary>The second of the signal cycle at which the junction's first group turns green.</summary>
    public float JunctionOffsetOf(int junction) => JunctionOffset[junction];

    public int CrossingCount => CrossingAreas.Length;

    public Area Crossing(int crossing) => CrossingAreas[crossing];

    public bool IsOpen(int edge) => Open[edge];

    public LaneKind KindOf(int edge) => Kinds[edge];

    /// <summary>The junction a move or a piece of lane inside one belongs to; -1 for a road between junctions.</summary>
    public int JunctionOfEdge(int edge) => JunctionOf[edge];

    public float LengthOf(int edge) => Lines[edge].Length;

    public Vector2 PointOn(int edge, float s) => Lines[edge].Sample(s);

    /// <summary>Distance from a point to the nearest open edge's centre line.</summary>
    public float DistanceToOpenLane(Vector2 p)
    {
        float best = float.MaxValue;
        for (int e = 0; e < Lines.Length; e++)
            if (Open[e])
                best = MathF.Min(best, Lines[e].DistanceTo(p));
        return best;
    }

    private void KeepStronglyConnected(List<int>[] outgoing)
    {
        int n = Lines.Length;
        // Tarjan on the edges: an edge leads to every open edge leaving its end node.
        var index = new int[n];
        var low = new int[n];
        var onStack = new bool[n];
        var comp = new int[n];
        Array.Fill(index, -1);
        Array.Fill(comp, -1);
        var stack = new Stack<int>();
        var work = new Stack<(int E, int K)>();
        int counter = 0, comps = 0;
        for (int root = 0; root < n; root++)
        {
            if (!Open[root] || index[root] >= 0)
                continue;
            work.Push((root, 0));
            index[root] = low[root] = counter++;
            stack.Push(root);
            onStack[root] = true;
            while (work.Count > 0)
            {
                var (e, k) = work.Pop();
                List<int> succ = outgoing[To[e]];
                if (k < succ.Count)
                {
                    work.Push((e, k + 1));
                    int f = succ[k];
                    if (!Open[f])
                        continue;
                    if (index[f] < 0)
                    {
                        index[f] = low[f] = counter++;
                        stack.Push(f);
                        onStack[f] = true;
                        work.Push((f, 0));
                    }
                    else if (onStack[f])
                        low[e] = Math.Min(low[e], index[f]);
                    continue;
                }
                if (low[e] == index[e])
                {
                    int x;
                    do
                    {
                        x = stack.Pop();
                        onStack[x] = false;
                        comp[x] = comps;
                    } while (x != e);
                    comps++;
                }
                if (work.Count > 0)
                {
                    int parent = work.Peek().E;
                    low[parent] = Math.Min(low[parent], low[e]);
                }
            }
        }
        var sizes = new int[comps];
        for (int e = 0; e < n; e++)
            if (comp[e] >= 0)
                sizes[comp[e]]++;
        int biggest = comps == 0 ? -1 : Array.IndexOf(sizes, sizes.Max());
        for (int e = 0; e < n; e++)
            Open[e] = Open[e] && comp[e] == biggest;
    }

    /// <summary>What a map takes from its streets alone, the same whichever areas are closed.</summary>
    private sealed class Streets
    {
        internal readonly Polyline[] Lines;
        internal readonly LaneKind[] Kinds;
        internal readonly int[] From;
        internal readonly int[] To;
        internal readonly int[] JunctionOf;
        internal readonly int[] GroupOf;
        internal readonly float[] SpeedLimit;
        internal readonly int[] StopOf;
        internal readonly CrossingSpan[][] CrossingsOn;
        internal readonly int[][] YieldTo;
        internal readonly int[][] TurningAcross;
        internal readonly StopLine[] Stops;
        internal readonly Vector2[] JunctionCentre;
        internal readonly float[] JunctionOffset;
        internal readonly Area[] CrossingAreas;
        internal readonly (int Junction, int Group)[] CrossingSignal;
        /// <summary>Per node: the edges leaving it.</summary>
        internal readonly List<int>[] Outgoing;
        private readonly TrafficMapInput _input;

        internal Streets(TrafficMapInput input)
        {
            _input = input;
            int n = input.Edges.Count;
            Lines = new Polyline[n];
            Kinds = new LaneKind[n];
            From = new int[n];
            To = new int[n];
            JunctionOf = new int[n];
            GroupOf = new int[n];
            SpeedLimit = new float[n];
            StopOf = new int[n];
            CrossingsOn = new CrossingSpan[n][];
            YieldTo = new int[n][];
            Array.Fill(StopOf, -1);
            Array.Fill(GroupOf, -1);
            for (int e = 0; e < n; e++)
            {
                LaneEdgeInput ei = input.Edges[e];
                Lines[e] = new Polyline(ei.Points);
                Kinds[e] = ei.Kind;
                From[e] = ei.From;
                To[e] = ei.To;
                JunctionOf[e] = ei.Junction;
                float radius = ei.Kind is LaneKind.Left or LaneKind.Right ? Lines[e].Length / (MathF.PI / 2) : float.PositiveInfinity;
                SpeedLimit[e] = MathF.Sqrt(BendAcceleration * radius);
            }
            var outgoing = new List<int>[input.NodeCount];
            for (int k = 0; k < outgoing.Length; k++)
                outgoing[k] = [];
            for (int e = 0; e < n; e++)
                outgoing[From[e]].Add(e);
            Outgoing = outgoing;

            JunctionCentre = [.. input.Junctions.Select(j => j.Centre)];
            JunctionOffset = [.. input.Junctions.Select(j => j.Offset)];
            Stops = new StopLine[input.StopLines.Count];
            for (int k = 0; k < Stops.Length; k++)
            {
                StopLineInput s = input.StopLines[k];
                if (StopOf[s.Edge] >= 0)
                    throw new ArgumentException($"edge {s.Edge} has two stop lines");
                StopOf[s.Edge] = k;
                Vector2 p = Lines[s.Edge].Sample(s.At, out Vector2 dir);
                Stops[k] = new StopLine(s.Edge, s.At, s.Junction, s.Group, p, dir);
                MarkGroup(s.Edge, s.Junction, s.Group, outgoing);
            }

            CrossingAreas = [.. input.Crossings];
            for (int e = 0; e < n; e++)
            {
                var spans = new List<CrossingSpan>();
                for (int c = 0; c < CrossingAreas.Length; c++)
                    if (Lines[e].Span(CrossingAreas[c], 0, 0.25f, out float a, out float b))
                        spans.Add(new CrossingSpan(c, a, b));
                CrossingsOn[e] = [.. spans.OrderBy(s => s.From)];
            }

            CrossingSignal = new (int, int)[CrossingAreas.Length];
            Array.Fill(CrossingSignal, (-1, -1));
            foreach (StopLine line in Stops)
                foreach (CrossingSpan c in CrossingsOn[line.Edge])
                    if (c.From > line.At)
                        CrossingSignal[c.Crossing] = (line.Junction, line.Group);

            for (int e = 0; e < n; e++)
                YieldTo[e] = Kinds[e] == LaneKind.Left ? Conflicts(e) : [];
            var turning = new List<int>[n];
            for (int e = 0; e < n; e++)
                turning[e] = [];
            for (int e = 0; e < n; e++)
                foreach (int c in YieldTo[e])
                    turning[c].Add(e);
            TurningAcross = [.. turning.Select(l => l.ToArray())];
        }

        /// <summary>Whether the input names these very streets (whatever it closes).</summary>
        internal bool Describes(TrafficMapInput input) =>
            input.NodeCount == _input.NodeCount
            && ReferenceEquals(input.Edges, _input.Edges)
            && ReferenceEquals(input.StopLines, _input.StopLines)
            && ReferenceEquals(input.Junctions, _input.Junctions)
            && ReferenceEquals(input.Crossings, _input.Crossings);

        /// <summary>Every move of one junction reached from a stop line belongs to that stop line's signal group.</summary>
        private void MarkGroup(int edge, int junction, int group, List<int>[] outgoing)
        {
            var stack = new Stack<int>(outgoing[To[edge]]);
            while (stack.Count > 0)
            {
                int e = stack.Pop();
                if (JunctionOf[e] != junction || GroupOf[e] == group)
                    continue;
                GroupOf[e] = group;
                foreach (int x in outgoing[To[e]])
                    stack.Push(x);
            }
        }

        /// <summary>The moves of the same junction and signal group, from other approaches, that come close to this one.</summary>
        private int[] Conflicts(int left)
        {
            var list = new List<int>();
            for (int e = 0; e < Lines.Length; e++)
            {
                if (e == left || JunctionOf[e] != JunctionOf[left] || Kinds[e] == LaneKind.Lane || GroupOf[e] != GroupOf[left])
                    continue;
                if (From[e] == From[left] || SameApproach(e, left))
                    continue;
                if (Close(Lines[e], Lines[left]) || MergesAfter(left, e))
                    list.Add(e);
            }
            return [.. list];
        }

        /// <summary>A right turn leaves the lane before the junction's edge; it comes from the same approach as a left that leaves later.</summary>
        private bool SameApproach(int a, int b)
        {
            for (int e = 0; e < Lines.Length; e++)
                if (To[e] == From[b] && From[e] == From[a] && Kinds[e] == LaneKind.Lane)
                    return true;
            for (int e = 0; e < Lines.Length; e++)
                if (To[e] == From[a] && From[e] == From[b] && Kinds[e] == LaneKind.Lane)
                    return true;
            return false;
        }

        /// <summary>Whether the two moves run on into the same piece of lane inside the junction, or end where the other's next piece ends.</summary>
        private bool MergesAfter(int a, int b)
        {
            int ja = JunctionOf[a];
            int endA = To[a], endB = To[b];
            for (int e = 0; e < Lines.Length; e++)
                if (Kinds[e] == LaneKind.Lane && JunctionOf[e] == ja)
                {
                    if (From[e] == endA)
                        endA = To[e];
                    if (From[e] == endB)
                        endB = To[e];
                }
            return endA == endB || endA == To[b] || endB == To[a];
        }

        private static bool Close(Polyline a, Polyline b)
        {
            for (float s = 0; s <= a.Length; s += 0.5f)
                if (b.DistanceTo(a.Sample(s)) < ConflictDistance)
                    return true;
            return false;
        }
    }
}
