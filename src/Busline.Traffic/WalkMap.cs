/*
 * Turns the input's walk edges into parallel arrays, filled once in the constructor and indexed by
 * edge number, which the lookups then read. AtNode is indexed by node instead, and Pavements holds
 * edge numbers.
 */
using System.Numerics;

namespace Busline.Traffic;

/// <summary>The pavement graph made ready for walking: lines, the pieces meeting at each node, and which pieces are crossings.</summary>
public sealed class WalkMap
{
    internal readonly Polyline[] Lines;
    internal readonly int[] From;
    internal readonly int[] To;
    internal readonly int[] CrossingOf;
    internal readonly int[][] AtNode;
    internal readonly int[] Pavements;

    public WalkMap(TrafficMapInput input)
    {
        int n = input.WalkEdges.Count;
        Lines = new Polyline[n];
        From = new int[n];
        To = new int[n];
        CrossingOf = new int[n];
        var at = new List<int>[input.WalkNodeCount];
        for (int k = 0; k < at.Length; k++)
            at[k] = [];
        for (int e = 0; e < n; e++)
        {
            WalkEdgeInput w = input.WalkEdges[e];
            Lines[e] = new Polyline(w.Points);
            From[e] = w.From;
            To[e] = w.To;
            CrossingOf[e] = w.Crossing;
            // Listed at both ends, as edges are walked both ways; node numbers must lie below
            // WalkNodeCount or the indexing throws.
            at[w.From].Add(e);
            at[w.To].Add(e);
        }
        AtNode = [.. at.Select(l => l.ToArray())];
        // Crossing 0 is a real zebra, so only negative values pass; a line exactly 4 long is left
        // out.
        Pavements = [.. Enumerable.Range(0, n).Where(e => CrossingOf[e] < 0 && Lines[e].Length > 4f)];
    }

    public int EdgeCount => Lines.Length;

    public int CrossingOfEdge(int edge) => CrossingOf[edge];

    public float DistanceTo(int edge, Vector2 p) => Lines[edge].DistanceTo(p);
}
