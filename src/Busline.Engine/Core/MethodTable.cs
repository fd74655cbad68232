/*
 * Turns a method name into an index and the index into a delegate, so reflection is paid while a
 * type's table is built, not on each call. Callers get the table from For, then use IndexOf and
 * Call. An index holds only for the table that gave it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Busline.Engine;

/// <summary>
/// The parameterless methods of a behaviour type, resolved once into delegates for calls by name. A method that
/// returns a routine starts it as a sequence: calling an iterator method and dropping its result would do nothing.
/// </summary>
internal sealed class MethodTable
{
    private static readonly ConcurrentDictionary<Type, MethodTable> Cache = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<Action<Behaviour>> _calls = new();
    private readonly Type _type;

    private MethodTable(Type type)
    {
        _type = type;
        // Goes from the most derived type up and stops before Behaviour, so an override is met
        // before the method it replaces and Behaviour's own methods stay out.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.GetParameters().Length != 0 || m.IsGenericMethodDefinition || _index.ContainsKey(m.Name)) continue;
                // A method refused here does not claim its name: an int Foo() in a subclass leaves
                // a base class's void Foo() callable.
                if (m.ReturnType != typeof(void) && m.ReturnType != typeof(IEnumerator)) continue;
                _index[m.Name] = _calls.Count;
                _calls.Add(Bind(m));
            }
        }
    }

    public static MethodTable For(Type type) => Cache.GetOrAdd(type, static t => new MethodTable(t));

    public int Count => _calls.Count;

    public int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_index.TryGetValue(name, out int i)) return i;
        throw new MissingMethodException($"{_type.Name} has no parameterless method named \"{name}\" to call by name.");
    }

    public Action<Behaviour> Call(int index) => _calls[index];

    private static Action<Behaviour> Bind(MethodInfo m)
    {
        string name = m.ReturnType == typeof(void) ? nameof(Open) : nameof(OpenRoutine);
        // The type argument is the declaring class, perhaps a base of the table's type.
        var open = typeof(MethodTable).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!);
        return (Action<Behaviour>)open.Invoke(null, new object[] { m })!;
    }

    private static Action<Behaviour> Open<T>(MethodInfo m) where T : Behaviour
    {
        // No instance is bound, so one delegate serves every object of type T; the cast below
        // throws for others.
        var d = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), m);
        return b => d((T)b);
    }

    private static Action<Behaviour> OpenRoutine<T>(MethodInfo m) where T : Behaviour
    {
        var d = (Func<T, IEnumerator>)Delegate.CreateDelegate(typeof(Func<T, IEnumerator>), m);
        return b => b.StartSequence(d((T)b));
    }
}
