using System.Collections;

namespace Busline.Engine;

/// <summary>
/// The base of every script. The engine calls an entry point only on types that override it, and only while
/// the object is active: creation once at the first activation, first frame once before the first per-frame step.
/// </summary>
public abstract class Behaviour : Component
{
    internal EntryPoints Entry;
    internal bool Created;
    internal bool CreationQueued;
    internal bool Started;
    internal int CancelGeneration;
    internal int[]? MethodGenerations;
    // Pending calls that are still live, in all and per method: what makes IsScheduled O(1) and lets the
    // scheduler know how much of its heap is dead after a cancel.
    internal int LiveCalls;
    internal int[]? MethodLive;

    protected Behaviour() => Entry = EntryPointTable.For(GetType());

    /// <summary>Creation: once, when the object is first active in a running scene, before any first frame.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Once, before the first per-frame step.</summary>
    protected internal virtual void OnFirstFrame() { }
    /// <summary>Every frame, also while the global time scale is 0.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Every frame, after all per-frame steps, scheduled calls and sequences.</summary>
    protected internal virtual void OnAfterFrame() { }
    /// <summary>Every physics step (0.02 s of scaled time), before the simulation.</summary>
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Volume other) { }
    protected internal virtual void OnTriggerStay(Volume other) { }
    protected internal virtual void OnTriggerLeave(Volume other) { }
    /// <summary>The first physics step in which a solid volume of this object touches another one.</summary>
    protected internal virtual void OnFirstContact(Volume other) { }
    /// <summary>Every pointer press, drag and release of the user interface.</summary>
    protected internal virtual void OnUiEvent(UiEvent e) { }

    // Shortcuts to the platform, so scripts read like plain game code.
    protected Clock Time => Runtime.Clock;
    protected InputState Input => Runtime.Input;
    protected PreferenceStore Prefs => Runtime.Prefs;
    protected DeviceServices Device => Runtime.Device;
    protected SceneList Scenes => Runtime.Scenes;
    protected void Print(string line) => Runtime.Log.Write(line);

    /// <summary>Calls the named method of this behaviour once, after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Schedule(string method, float delay) => Runtime.Scheduler.Schedule(this, method, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> and then every <paramref name="interval"/> seconds.</summary>
    public void ScheduleRepeating(string method, float delay, float interval)
    {
        if (!(interval > 0) || !float.IsFinite(interval))
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeating call needs a positive, finite interval.");
        Runtime.Scheduler.Schedule(this, method, delay, interval);
    }

    /// <summary>Drops every pending scheduled call of this behaviour at once, without looking at them.</summary>
    public void CancelScheduled()
    {
        if (HasOwner) Runtime.Scheduler.CancelAll(this);
        else CancelGeneration++;
    }

    /// <summary>Drops the pending scheduled calls of one method of this behaviour.</summary>
    public void CancelScheduled(string method) => Runtime.Scheduler.CancelMethod(this, method);

    /// <summary>True when at least one call of the method is pending.</summary>
    public bool IsScheduled(string method) => Runtime.Scheduler.IsPending(this, method);

    /// <summary>Runs the routine at once up to its first wait; it then goes on as its waits fall due.</summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Scheduler.Start(this, routine);

    /// <summary>Destroys the object at the end of this frame.</summary>
    public void Destroy(SceneObject obj) => Runtime.Destroy(obj);

    /// <summary>Destroys the object at once.</summary>
    public void DestroyNow(SceneObject obj) => Runtime.DestroyNow(obj);
}
