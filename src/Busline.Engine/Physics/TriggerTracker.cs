using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Busline.Engine;

/// <summary>
/// The overlapping volume pairs of a physics world, and what each object has been told about them. An object
/// hears of a volume once per step however many of its volumes (its own, or those on children of its body)
/// overlap it; it hears "leave" only when the last of those overlaps ends by moving apart. An overlap that ends
/// because a volume was deactivated or destroyed ends silently, for everyone.
/// </summary>
internal sealed class TriggerTracker
{
    private struct Pair
    {
        public Volume A;
        public Volume B;
        // The body objects told besides the volumes' own objects, kept so the same objects are untold later.
        public SceneObject? HostA;
        public SceneObject? HostB;
        public int Stamp;
    }

    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly Dictionary<(SceneObject Target, Volume Other), int> _told = new();
    private readonly List<long> _stale = new();
    private readonly List<TriggerEvent> _enters = new();

    public int PairCount => _pairs.Count;

    public bool Overlaps(Volume a, Volume b) => _pairs.ContainsKey(Key(a, b));

    /// <summary>True while the object has been told of the volume and not yet of its leaving.</summary>
    public bool IsInside(SceneObject target, Volume other) => _told.ContainsKey((target, other));

    /// <summary>Records that the two volumes overlap in the step with the given stamp.</summary>
    public void Touch(Volume a, Volume b, int stamp)
    {
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, Key(a, b), out bool exists);
        if (exists)
        {
            p.Stamp = stamp;
            return;
        }
        p.A = a;
        p.B = b;
        p.HostA = HostBesides(a);
        p.HostB = HostBesides(b);
        p.Stamp = stamp;
        Tell(a.Owner, b);
        if (p.HostA != null) Tell(p.HostA, b);
        Tell(b.Owner, a);
        if (p.HostB != null) Tell(p.HostB, a);
    }

    /// <summary>Ends the step: pairs not touched in it leave; then every object still inside hears "stay", new ones "enter" first.</summary>
    public void EndStep(int stamp, List<TriggerEvent> events)
    {
        _stale.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.Stamp != stamp) _stale.Add(kv.Key);
        foreach (long key in _stale)
        {
            _pairs.Remove(key, out var p);
            Untell(p, events);
        }
        events.AddRange(_enters);
        _enters.Clear();
        foreach (var kv in _told) events.Add(new TriggerEvent(kv.Key.Target, TriggerPhase.Stay, kv.Key.Other));
    }

    /// <summary>Drops every overlap of a volume that went inactive or was destroyed, telling no one.</summary>
    public void Forget(Volume v)
    {
        _stale.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.A == v || kv.Value.B == v) _stale.Add(kv.Key);
        foreach (long key in _stale)
        {
            _pairs.Remove(key, out var p);
            Untell(p, null);
        }
        _stale.Clear();
    }

    public void Clear()
    {
        _pairs.Clear();
        _told.Clear();
        _enters.Clear();
    }

    private static SceneObject? HostBesides(Volume v)
    {
        var host = v.Carrier?.Owner;
        return host != null && host != v.Owner ? host : null;
    }

    private void Tell(SceneObject target, Volume other)
    {
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(_told, (target, other), out bool exists);
        count++;
        if (!exists) _enters.Add(new TriggerEvent(target, TriggerPhase.Enter, other));
    }

    private void Untell(in Pair p, List<TriggerEvent>? leaves)
    {
        Untell(p.A.Owner, p.B, leaves);
        if (p.HostA != null) Untell(p.HostA, p.B, leaves);
        Untell(p.B.Owner, p.A, leaves);
        if (p.HostB != null) Untell(p.HostB, p.A, leaves);
    }

    private void Untell(SceneObject target, Volume other, List<TriggerEvent>? leaves)
    {
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(_told, (target, other));
        if (Unsafe.IsNullRef(ref count)) return;
        if (--count > 0) return;
        _told.Remove((target, other));
        leaves?.Add(new TriggerEvent(target, TriggerPhase.Leave, other));
    }

    private static long Key(Volume a, Volume b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
