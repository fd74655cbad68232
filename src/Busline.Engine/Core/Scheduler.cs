using System.Collections;

namespace Busline.Engine;

/// <summary>
/// Scheduled calls by name and the waits of timed sequences, on one min-heap ordered by (due time, order of
/// scheduling). Cancelling all calls of a behaviour bumps its generation, so it never looks at the heap; dead
/// entries are dropped when they come up, or all at once when they have become most of the heap.
/// </summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public double Due;
        public long Order;
        public Behaviour Owner;
        public int Generation;
        public int Method;        // -1 for a sequence
        public int MethodGeneration;
        public float Interval;    // < 0: once
        public Sequence? Sequence;
    }

    // Dead entries cost nothing but memory until they come due. A few thousand are not worth a sweep; past that,
    // one sweep when they are half the heap costs at most two steps per cancelled call.
    private const int SweepThreshold = 4096;

    private readonly Runtime _runtime;
    private Entry[] _heap = new Entry[256];
    private int _count;
    private long _order;
    private int _dead;
    private readonly List<Sequence> _frameWaiters = new();
    private readonly List<Sequence> _frameWaitersRunning = new();
    private readonly List<Entry> _deferred = new();

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Entries in the heap, dead ones included.</summary>
    public int PendingEntries => _count;
    /// <summary>Entries in the heap known to be cancelled or to belong to a destroyed behaviour.</summary>
    public int DeadEntries => _dead;
    public int FrameWaiters => _frameWaiters.Count;

    internal void Schedule(Behaviour owner, string method, float delay, float interval)
    {
        var table = MethodTable.For(owner.GetType());
        int index = table.IndexOf(method);
        if (float.IsNaN(delay)) throw new ArgumentOutOfRangeException(nameof(delay), "A scheduled call needs a delay that is a number.");
        if (owner.IsDestroyed) return;
        Counters(owner, table.Count);
        owner.LiveCalls++;
        owner.MethodLive![index]++;
        Push(new Entry
        {
            Due = _runtime.Clock.Time + Math.Max(0f, delay),
            Owner = owner,
            Generation = owner.CancelGeneration,
            Method = index,
            MethodGeneration = owner.MethodGenerations![index],
            Interval = interval,
        });
    }

    internal void CancelAll(Behaviour owner)
    {
        owner.CancelGeneration++;
        _dead += owner.LiveCalls;
        owner.LiveCalls = 0;
        if (owner.MethodLive != null) Array.Clear(owner.MethodLive);
    }

    internal void CancelMethod(Behaviour owner, string method)
    {
        var table = MethodTable.For(owner.GetType());
        int index = table.IndexOf(method);
        Counters(owner, table.Count);
        int n = owner.MethodLive![index];
        owner.MethodLive[index] = 0;
        owner.LiveCalls -= n;
        _dead += n;
        owner.MethodGenerations![index]++;
    }

    internal bool IsPending(Behaviour owner, string method)
    {
        int index = MethodTable.For(owner.GetType()).IndexOf(method);
        return owner.MethodLive != null && owner.MethodLive[index] > 0;
    }

    /// <summary>A behaviour was destroyed: its pending calls are dead from now on.</summary>
    internal void OwnerGone(Behaviour owner)
    {
        _dead += owner.LiveCalls;
        owner.LiveCalls = 0;
        if (owner.MethodLive != null) Array.Clear(owner.MethodLive);
    }

    private static void Counters(Behaviour owner, int methods)
    {
        owner.MethodGenerations ??= new int[methods];
        owner.MethodLive ??= new int[methods];
    }

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed) throw new InvalidOperationException("A destroyed behaviour cannot start a sequence.");
        var seq = new Sequence(owner, routine);
        Advance(seq);
        return seq;
    }

    private void Advance(Sequence seq)
    {
        if (seq.IsFinished || seq.Owner.IsDestroyed) { seq.IsFinished = true; return; }
        bool more;
        try
        {
            more = seq.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            seq.IsFinished = true;
            _runtime.ReportScriptError(seq.Owner, ex);
            return;
        }
        if (!more || seq.IsFinished) { seq.IsFinished = true; return; }
        var current = seq.Routine.Current;
        if (current is Wait { IsFrame: false } w)
        {
            Push(new Entry { Due = _runtime.Clock.Time + w.Seconds, Owner = seq.Owner, Method = -1, Sequence = seq, Interval = -1 });
        }
        else if (current == null || current is Wait)
        {
            seq.QueuedFrame = _runtime.FrameCount;
            _frameWaiters.Add(seq);
        }
        else
        {
            seq.IsFinished = true;
            _runtime.ReportScriptError(seq.Owner, new InvalidOperationException($"A sequence yielded {current.GetType().Name}; yield a Wait or null."));
        }
    }

    private static bool IsLive(ref Entry e)
    {
        var owner = e.Owner;
        if (owner.IsDestroyed) return false;
        if (e.Sequence != null) return !e.Sequence.IsFinished;
        return e.Generation == owner.CancelGeneration && e.MethodGeneration == owner.MethodGenerations![e.Method];
    }

    /// <summary>Runs the calls and sequence steps that are due, in the order they fall due, then the frame waits.</summary>
    internal void RunDue(double now)
    {
        if (_dead > SweepThreshold && _dead * 2 > _count) Sweep();
        long orderLimit = _order;
        while (_count > 0 && _heap[0].Due <= now)
        {
            var e = Pop();
            if (e.Order >= orderLimit) { _deferred.Add(e); continue; } // scheduled during this pass: next frame
            if (e.Sequence != null)
            {
                if (e.Owner.IsDestroyed) e.Sequence.IsFinished = true;
                else Advance(e.Sequence);
                continue;
            }
            if (!IsLive(ref e)) { _dead--; continue; }
            var owner = e.Owner;
            owner.LiveCalls--;
            owner.MethodLive![e.Method]--;
            if (e.Interval > 0)
            {
                var again = e;
                again.Due = e.Due + e.Interval;
                owner.LiveCalls++;
                owner.MethodLive[e.Method]++;
                Push(again);
            }
            try
            {
                MethodTable.For(owner.GetType()).Call(e.Method)(owner);
            }
            catch (Exception ex)
            {
                _runtime.ReportScriptError(owner, ex);
            }
        }
        for (int i = 0; i < _deferred.Count; i++) Push(_deferred[i]);
        _deferred.Clear();

        if (_frameWaiters.Count == 0) return;
        long frame = _runtime.FrameCount;
        _frameWaitersRunning.Clear();
        int keep = 0;
        for (int i = 0; i < _frameWaiters.Count; i++)
        {
            var s = _frameWaiters[i];
            if (s.QueuedFrame < frame) _frameWaitersRunning.Add(s);
            else _frameWaiters[keep++] = s;
        }
        _frameWaiters.RemoveRange(keep, _frameWaiters.Count - keep);
        for (int i = 0; i < _frameWaitersRunning.Count; i++) Advance(_frameWaitersRunning[i]);
        _frameWaitersRunning.Clear();
    }

    /// <summary>Drops every dead entry; called when a scene is unloaded and when the dead fill half the heap.</summary>
    internal void Purge()
    {
        Sweep();
        int keep = 0;
        for (int i = 0; i < _frameWaiters.Count; i++)
        {
            var s = _frameWaiters[i];
            if (s.Owner.IsDestroyed) s.IsFinished = true;
            if (!s.IsFinished) _frameWaiters[keep++] = s;
        }
        _frameWaiters.RemoveRange(keep, _frameWaiters.Count - keep);
    }

    private void Sweep()
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _heap[i];
            if (IsLive(ref e)) _heap[n++] = e;
            else if (e.Sequence != null) e.Sequence.IsFinished = true;
        }
        for (int i = n; i < _count; i++) _heap[i] = default;
        _count = n;
        _dead = 0;
        for (int i = _count / 2 - 1; i >= 0; i--) SiftDown(i);
    }

    private void Push(Entry e)
    {
        e.Order = _order++;
        if (_count == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _count++;
        _heap[i] = e;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (!Less(ref _heap[i], ref _heap[parent])) break;
            (_heap[i], _heap[parent]) = (_heap[parent], _heap[i]);
            i = parent;
        }
    }

    private Entry Pop()
    {
        var top = _heap[0];
        _count--;
        _heap[0] = _heap[_count];
        _heap[_count] = default;
        if (_count > 0) SiftDown(0);
        return top;
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < _count && Less(ref _heap[l], ref _heap[m])) m = l;
            if (r < _count && Less(ref _heap[r], ref _heap[m])) m = r;
            if (m == i) return;
            (_heap[i], _heap[m]) = (_heap[m], _heap[i]);
            i = m;
        }
    }

    private static bool Less(ref Entry a, ref Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);
}
