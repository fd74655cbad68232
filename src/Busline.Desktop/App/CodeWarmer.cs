using System.Reflection;
using System.Runtime.CompilerServices;
using Busline.Engine;

namespace Busline.Desktop.App;

/// <summary>
/// Compiles the game's own code on a background thread while the menus run, so the first frame that calls a
/// method (the first gameplay frame calls hundreds for the first time: the scripts' entry points, the traffic,
/// the bus, the walkers) finds it compiled instead of waiting for the compiler. Of the libraries beside it only
/// what the game's code reaches is compiled: most of a library is code the game never calls, and every method
/// compiled stays in memory. Nothing is run: a method is only made ready, and a type's static constructor,
/// compiled too, still runs at the type's first real use.
/// </summary>
internal static class CodeWarmer
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Starts compiling the program's assemblies on threads of their own (one for every three cores, at most three:
    /// code compiled fully optimised takes a core well over a second); returns at once.
    /// </summary>
    public static void Start()
    {
        int workers = Math.Clamp(Environment.ProcessorCount / 3, 1, 3);
        StartWorker(() =>
        {
            var share = new Share(TypesOf(ProgramAssemblies().Where(a => CodeOrigins.Of(a) == CodeOrigin.Own).ToList())) { Running = workers };
            for (int i = 1; i < workers; i++) StartWorker(() => Work(share));
            Work(share);
        });
    }

    private static void StartWorker(Action work)
    {
        var thread = new Thread(() => RunQuietly(work))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        thread.Start();
    }

    private static void RunQuietly(Action work)
    {
        // Only time is at stake: whatever stops the warm-up is compiled at its first call instead, as without it.
        try { work(); }
        catch (Exception) { }
    }

    /// <summary>The types every worker takes the next of.</summary>
    private sealed class Share(Type?[] types)
    {
        public readonly Type?[] Types = types;
        public int Next = -1;

        /// <summary>The workers still walking, and what each saw made and called through interfaces.</summary>
        public int Running = 1;
        public readonly List<Pairing> Pairings = new();
    }

    /// <summary>
    /// The framework's objects a walk saw made and the methods it saw the program's code call through an interface or a
    /// base class: each pair of them that meets is code the call runs, which no call site names (an iterator's
    /// MoveNext, a list's Count read through an interface). Only the pairs met are compiled, not all of a made type's
    /// methods.
    /// </summary>
    private sealed class Pairing
    {
        public readonly List<Type> Objects = new();
        public readonly HashSet<Type> Made = new();
        public readonly List<MethodInfo> Slots = new();
        public readonly HashSet<MethodInfo> KnownSlots = new();

        public void Call(MethodInfo slot, List<GenericUses.Use> calls)
        {
            if (!KnownSlots.Add(slot)) return;
            Slots.Add(slot);
            foreach (var o in Objects) Dispatched(o, slot, calls);
        }

        public void Make(Type type, List<GenericUses.Use> calls)
        {
            if (!Made.Add(type)) return;
            Objects.Add(type);
            foreach (var slot in Slots) Dispatched(type, slot, calls);
        }
    }

    /// <summary>
    /// The assemblies the program ships (its own and the libraries beside it, not the shared framework, which is
    /// compiled ahead already), those it depends on first.
    /// </summary>
    public static List<Assembly> ProgramAssemblies()
    {
        var entry = typeof(CodeWarmer).Assembly;
        string folder = Path.GetFullPath(AppContext.BaseDirectory);
        var found = new List<Assembly>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Visit(entry, folder, found, seen);
        return found;
    }

    private static void Visit(Assembly assembly, string folder, List<Assembly> found, HashSet<string> seen)
    {
        if (!seen.Add(assembly.GetName().Name ?? "")) return;
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name is not { } name || seen.Contains(name)) continue;
            if (!File.Exists(Path.Combine(folder, name + ".dll"))) continue;
            try { Visit(Assembly.Load(reference), folder, found, seen); }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
        found.Add(assembly);
    }

    private static Type?[] TypesOf(IReadOnlyList<Assembly> assemblies)
    {
        var all = new List<Type?>();
        foreach (var assembly in assemblies)
        {
            try { all.AddRange(assembly.GetTypes()); }
            catch (ReflectionTypeLoadException ex) { all.AddRange(ex.Types); }
        }
        return all.ToArray();
    }

    private static int Work(Share share)
    {
        int prepared = 0;
        var bodies = new List<MethodBase>();
        int i;
        while ((i = Interlocked.Increment(ref share.Next)) < share.Types.Length)
            if (share.Types[i] is { } type) prepared += Prepare(type, bodies);
        var pairing = new Pairing();
        prepared += PrepareReached(bodies, pairing, []);
        lock (share.Pairings) share.Pairings.Add(pairing);
        // Each worker walked its share of the bodies: a list one made may be read through an interface in another's.
        if (Interlocked.Decrement(ref share.Running) == 0) prepared += PrepareAcross(share.Pairings);
        return prepared;
    }

    private static int PrepareAcross(List<Pairing> pairings)
    {
        var all = new Pairing();
        var seeds = new List<GenericUses.Use>();
        foreach (var p in pairings)
            foreach (var slot in p.Slots) all.Call(slot, seeds);
        foreach (var p in pairings)
            foreach (var o in p.Objects) all.Make(o, seeds);
        return PrepareReached([], all, seeds);
    }

    /// <summary>Makes ready the methods and constructors a type declares, its static constructor without running it; returns how many.</summary>
    internal static int Prepare(Type type) => Prepare(type, null);

    /// <summary>
    /// Makes ready what the warm-up would of <paramref name="types"/> and the types nested in them (as if they were the
    /// program's); returns how many.
    /// </summary>
    internal static int Run(IReadOnlyList<Type> types)
    {
        var all = new List<Type?>();
        var next = new Queue<Type>(types);
        while (next.Count > 0)
        {
            var type = next.Dequeue();
            all.Add(type);
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) next.Enqueue(nested);
        }
        return Work(new Share([.. all]));
    }

    private static int Prepare(Type type, List<MethodBase>? bodies)
    {
        if (type.ContainsGenericParameters || type.IsInterface || StartupOnly(type)) return 0;
        // A behaviour's methods are also called by name, through delegates made as the game runs: no caller takes them in.
        bool byName = typeof(Behaviour).IsAssignableFrom(type);
        int count = 0;
        foreach (var method in type.GetMethods(Declared)) count += Prepare(method, byName, bodies);
        foreach (var ctor in type.GetConstructors(Declared)) count += Prepare(ctor, byName, bodies);
        return count;
    }

    private static bool StartupOnly(Type type)
    {
        for (Type? t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(StartupOnlyAttribute), inherit: true)) return true;
        return false;
    }

    /// <summary>
    /// Makes ready a declared method unless its callers take it in whole (a property, say: compiled alone it would only
    /// sit in memory); its body is read for what it calls either way.
    /// </summary>
    private static int Prepare(MethodBase method, bool byName, List<MethodBase>? bodies)
    {
        if (GenericUses.RecordText(method)) return 0;
        bool inlined = !byName && GenericUses.Inlined(method, named: false);
        if (!inlined && !Prepare(method)) return 0;
        bodies?.Add(method);
        return inlined ? 0 : 1;
    }

    /// <summary>More than the program reaches (a few thousand): a stop should the search run away through the framework.</summary>
    private const int MaxGenericUses = 40_000;

    /// <summary>
    /// Makes ready the closed generic methods <paramref name="bodies"/> call (a list of floats, a span of a struct,
    /// the game's own generic types) and the library methods they call, then those their bodies call in turn; returns
    /// how many. Nothing is run.
    /// </summary>
    internal static int PrepareReached(IEnumerable<MethodBase> bodies) => PrepareReached(bodies, new Pairing(), []);

    /// <summary>As above, with what <paramref name="pairing"/> saw so far, and <paramref name="seeds"/> reached already.</summary>
    private static int PrepareReached(IEnumerable<MethodBase> bodies, Pairing pairing, List<GenericUses.Use> seeds)
    {
        var pending = new Queue<MethodBase>(bodies);
        var seen = new HashSet<GenericUses.Use>();
        var followed = new HashSet<MethodBase>();
        var types = new HashSet<Type>();
        var made = new HashSet<Type>();
        var calls = seeds;
        var dispatch = new GenericUses.Dispatch();
        int prepared = 0;
        for (bool seeded = calls.Count > 0; seeded || pending.Count > 0 && seen.Count < MaxGenericUses; seeded = false)
        {
            if (!seeded)
            {
                calls.Clear();
                dispatch.Clear();
                GenericUses.Collect(pending.Dequeue(), calls, dispatch);
                foreach (var slot in dispatch.Slots) pairing.Call(slot, calls);
                foreach (var array in dispatch.Arrays) pairing.Make(array, calls);
                foreach (var holder in dispatch.Statics)
                    if (types.Add(holder) && holder.TypeInitializer is { } holderInit && Prepare(holderInit, GenericUses.Instantiation(holderInit))) prepared++;
            }
            for (int i = 0; i < calls.Count; i++)
            {
                var use = calls[i];
                var callee = use.Method;
                if (!seen.Add(use) || GenericUses.Ready(callee) || GenericUses.OnlyThrows(callee)) continue;
                // Called, a short method is compiled into its caller; a delegate's target, or a method an object made may be
                // called through, is not.
                if (!use.Called || !GenericUses.Inlined(callee, named: true))
                {
                    if (!Prepare(callee, GenericUses.Instantiation(callee))) continue;
                    prepared++;
                }
                if (!followed.Add(callee)) continue;
                pending.Enqueue(callee);
                if (callee.DeclaringType is not { } type || !type.IsConstructedGenericType && CodeOrigins.Of(type.Assembly) != CodeOrigin.Library) continue;
                // The static constructor of a generic or a library type is called by no body: compiled here, it still
                // runs only at the type's first use.
                if (types.Add(type) && type.TypeInitializer is { } init && Prepare(init, GenericUses.Instantiation(init))) prepared++;
                // An object of the program's own generic types or of a library's made here may be called through an
                // interface or a base class, which no call site names (the framework's collections have dozens of such
                // methods, rarely used).
                if (callee is not ConstructorInfo { IsStatic: false }) continue;
                if (GenericUses.InFramework(callee)) pairing.Make(type, calls);
                else if (made.Add(type))
                    foreach (var method in type.GetMethods(Declared))
                        if (method.IsVirtual && !method.IsAbstract && !GenericUses.RecordText(method)) calls.Add(new GenericUses.Use(method, Called: false));
            }
        }
        return prepared;
    }

    private static void Dispatched(Type made, MethodInfo slot, List<GenericUses.Use> calls)
    {
        if (GenericUses.Implementation(made, slot) is not { } target) return;
        calls.Add(new GenericUses.Use(target, Called: false));
        // A loop over an enumerator also steps and ends it, through interfaces that name no element type.
        if (slot.DeclaringType!.GetGenericTypeDefinition() != typeof(IEnumerator<>)) return;
        foreach (var step in s_stepping)
            if (GenericUses.Implementation(made, step) is { } code) calls.Add(new GenericUses.Use(code, Called: false));
    }

    private static readonly MethodInfo[] s_stepping =
    [
        typeof(System.Collections.IEnumerator).GetMethod(nameof(System.Collections.IEnumerator.MoveNext))!,
        typeof(IDisposable).GetMethod(nameof(IDisposable.Dispose))!,
    ];

    private static bool Prepare(MethodBase method, RuntimeTypeHandle[]? instantiation = null)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        var impl = method.MethodImplementationFlags;
        if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        try
        {
            // A virtual method (an override, an interface's) is compiled only once its entry point has been asked
            // for; asking makes the entry point and runs nothing.
            if (method.IsVirtual) _ = method.MethodHandle.GetFunctionPointer();
            if (instantiation is { Length: > 0 }) RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException or MissingMethodException)
        {
            return false;
        }
    }
}
