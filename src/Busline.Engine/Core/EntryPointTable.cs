/*
 * Works out by reflection which Behaviour callbacks a type overrides and returns them as flags.
 * The Behaviour constructor asks For with its runtime type; the first request scans the type, and
 * later instances get the cached answer.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Busline.Engine;

/// <summary>Finds, once per type, which entry points a behaviour overrides, so idle scripts cost nothing per frame.</summary>
internal static class EntryPointTable
{
    /// <summary>
    /// Concurrent first requests may scan a type twice, which is harmless because the scan only
    /// reads metadata and gives equal results.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, EntryPoints> Cache = new();

    public static EntryPoints For(Type type) => Cache.GetOrAdd(type, Scan);

    private static EntryPoints Scan(Type type)
    {
        var e = EntryPoints.None;
        if (Overrides(type, nameof(Behaviour.OnCreate))) e |= EntryPoints.Create;
        if (Overrides(type, nameof(Behaviour.OnFirstFrame))) e |= EntryPoints.FirstFrame;
        if (Overrides(type, nameof(Behaviour.OnFrame))) e |= EntryPoints.Frame;
        if (Overrides(type, nameof(Behaviour.OnAfterFrame))) e |= EntryPoints.AfterFrame;
        if (Overrides(type, nameof(Behaviour.OnPhysicsStep))) e |= EntryPoints.PhysicsStep;
        // The three trigger callbacks share one flag, so overriding any of them sets it.
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter)) || Overrides(type, nameof(Behaviour.OnTriggerStay))
            || Overrides(type, nameof(Behaviour.OnTriggerLeave))) e |= EntryPoints.Trigger;
        if (Overrides(type, nameof(Behaviour.OnFirstContact))) e |= EntryPoints.Contact;
        if (Overrides(type, nameof(Behaviour.OnUiEvent))) e |= EntryPoints.Ui;
        return e;
    }

    private static bool Overrides(Type type, string name)
    {
        // An override inherited from an intermediate base class counts too. A second overload of
        // the same name makes this lookup throw AmbiguousMatchException.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
