using System.Collections;

namespace Busline.Engine;

/// <summary>
/// Scheduled calls by name and the waits of timed sequences, on one min-heap ordered by (due time, order of
/// scheduling). Cancelling all calls of a behaviour bumps its generation, so it never scans the heap; stale
/// entries are dropped when they come up.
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

    private readonly Runtime _runtime;
    private Entry[] _heap = new Entry[256];
    private int _count;
    private long _order;
    private readonly List<Sequence> _frameWaiters = new();
    private readonly List<Sequence> _frameWaitersRunning = new();
    private readonly List<Entry> _deferred = new();

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Entries in the heap, stale ones included.</summary>
    public int PendingEntries => _count;
    public int FrameWaiters => _frameWaiters.Count;

    internal void Schedule(Behaviour owner, string method, float delay, float interval)
    {
        var table = MethodTable.For(owner.GetType());
        int index = table.IndexOf(method);
        Push(new Entry
        {
            Due = _runtime.Clock.Time + Math.Max(0f, delay),
            Owner = owner,
            Generation = owner.CancelGeneration,
            Method = index,
            MethodGeneration = MethodGen(owner, index, table.Count),
            Interval = interval,
        });
    }

    internal void CancelMethod(Behaviour owner, string method)
    {
        var table = MethodTable.For(owner.GetType());
        int index = table.IndexOf(method);
        MethodGen(owner, index, table.Count);
        owner.MethodGenerations![index]++;
    }

    internal bool IsPending(Behaviour owner, string method)
    {
        var table = MethodTable.For(owner.GetType());
        int index = table.IndexOf(method);
        int gen = MethodGen(owner, index, table.Count);
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _heap[i];
            if (e.Owner == owner && e.Method == index && e.Generation == owner.CancelGeneration && e.MethodGeneration == gen) return true;
        }
        return false;
    }

    private static int MethodGen(Behaviour owner, int index, int count)
    {
        owner.MethodGenerations ??= new int[count];
        return owner.MethodGenerations[index];
    }

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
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
        if (!more) { seq.IsFinished = true; return; }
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

    /// <summary>Runs the calls and sequence steps that are due, in the order they fall due, then the frame waits.</summary>
    internal void RunDue(double now)
    {
        long orderLimit = _order;
        while (_count > 0 && _heap[0].Due <= now)
        {
            var e = Pop();
            if (e.Order >= orderLimit) { _deferred.Add(e); continue; } // scheduled during this pass: next frame
            if (e.Owner.IsDestroyed) continue;
            if (e.Sequence != null)
            {
                Advance(e.Sequence);
                continue;
            }
            if (e.Generation != e.Owner.CancelGeneration || e.MethodGeneration != e.Owner.MethodGenerations![e.Method]) continue;
            if (e.Interval > 0)
            {
                var again = e;
                again.Due = e.Due + e.Interval;
                Push(again);
            }
            try
            {
                MethodTable.For(e.Owner.GetType()).Call(e.Method)(e.Owner);
            }
            catch (Exception ex)
            {
                _runtime.ReportScriptError(e.Owner, ex);
            }
        }
        foreach (var d in _deferred) Push(d);
        _deferred.Clear();

        if (_frameWaiters.Count == 0) return;
        long frame = _runtime.FrameCount;
        _frameWaitersRunning.Clear();
        for (int i = 0; i < _frameWaiters.Count; i++)
        {
            var s = _frameWaiters[i];
            if (s.QueuedFrame < frame) _frameWaitersRunning.Add(s);
        }
        int keep = 0;
        for (int i = 0; i < _frameWaiters.Count; i++)
            if (_frameWaiters[i].QueuedFrame >= frame) _frameWaiters[keep++] = _frameWaiters[i];
        _frameWaiters.RemoveRange(keep, _frameWaiters.Count - keep);
        foreach (var s in _frameWaitersRunning) Advance(s);
        _frameWaitersRunning.Clear();
    }

    /// <summary>Drops every entry whose owner is gone; called when a scene is unloaded.</summary>
    internal void Purge()
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
            if (!_heap[i].Owner.IsDestroyed) _heap[n++] = _heap[i];
        for (int i = n; i < _count; i++) _heap[i] = default;
        _count = n;
        for (int i = _count / 2 - 1; i >= 0; i--) SiftDown(i);
        _frameWaiters.RemoveAll(s => s.Owner.IsDestroyed || s.IsFinished);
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
