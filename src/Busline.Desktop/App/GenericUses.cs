using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Busline.Desktop.App;

/// <summary>
/// The generic methods a body of code calls with its type arguments filled in (<c>List&lt;float&gt;.Add</c>,
/// <c>Span&lt;Obstacle&gt;.Slice</c>, <c>Array.Sort&lt;float, Cell&gt;</c>), and the library methods it calls, found by
/// reading the call sites in the method bodies. Code over value types exists only for the instantiations a program
/// uses and nothing lists them, so a warm-up that only walks the declared methods never reaches it; and most of a
/// library is code the program never calls.
/// </summary>
internal static class GenericUses
{
    // Operand sizes of every opcode, by its first byte (one-byte codes) or its second (codes after 0xFE).
    // A code missing from its table ends the reading of a body: what follows cannot be told apart.
    private static readonly OperandType?[] s_oneByte = Table(size: 1);
    private static readonly OperandType?[] s_twoByte = Table(size: 2);

    private static OperandType?[] Table(int size)
    {
        var table = new OperandType?[256];
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.GetValue(null) is OpCode op && op.Size == size) table[(ushort)op.Value & 0xFF] = op.OperandType;
        return table;
    }

    /// <summary>
    /// Adds to <paramref name="found"/> the closed generic methods and constructors <paramref name="method"/>'s body
    /// calls, creates or takes the address of, and the library methods it reaches so. A body that cannot be read adds
    /// nothing. The type arguments of a method of a generic type (or of a generic method) stand in for its parameters.
    /// </summary>
    public static void Collect(MethodBase method, List<Use> found, Dispatch? dispatch = null)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or BadImageFormatException) { return; }
        if (il == null) return;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var module = method.Module;
        // A token of the body's own module names no generic instantiation; in the program's own code it names code the
        // warm-up compiles anyway, so only a library's body needs it resolved. Static fields are followed to their types'
        // static constructors only for the framework's generic types over value types (an empty array's holder):
        // resolving every field kept 0.7 MiB more of the runtime's own code resident.
        var origin = CodeOrigins.Of(module.Assembly);
        bool libraryBody = origin == CodeOrigin.Library;
        int i = 0;
        while (i < il.Length)
        {
            byte code = il[i++];
            bool address = false;
            OperandType? known;
            if (code != 0xFE) known = s_oneByte[code];
            else if (i < il.Length)
            {
                address = il[i] is LoadFunction or LoadVirtualFunction;
                known = s_twoByte[il[i++]];
            }
            else return;
            if (known is not { } operand) return;
            if (address && i + 4 <= il.Length)
            {
                // A delegate's target runs only through the delegate: no caller compiles it into itself.
                if (Addressed(module, BitConverter.ToInt32(il, i), typeArgs, methodArgs) is { } target) found.Add(new Use(target, Called: false));
            }
            else if (operand == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                int token = BitConverter.ToInt32(il, i);
                bool named = libraryBody || token >>> 24 != MethodDefTable;
                if (named && Closed(module, token, typeArgs, methodArgs) is { } callee) found.Add(new Use(callee, Called: true));
                if (dispatch != null && code == CallVirtual && origin == CodeOrigin.Own && named && Slot(module, token, typeArgs, methodArgs) is { } slot)
                    dispatch.Slots.Add(slot);
            }
            else if (dispatch != null && code == NewArray && i + 4 <= il.Length)
            {
                // Arrays of classes share one copy of that code, which the framework does not come with either.
                if (ResolveType(module, BitConverter.ToInt32(il, i), typeArgs, methodArgs) is { } element) dispatch.Arrays.Add(element.IsValueType ? element.MakeArrayType() : typeof(object[]));
            }
            else if (dispatch != null && code is LoadStaticField or LoadStaticFieldAddress or StoreStaticField && origin != CodeOrigin.Own && i + 4 <= il.Length)
            {
                // Array.Empty<T>() and the like: a framework type over a value type whose static constructor no body calls.
                if (StaticsOf(module, BitConverter.ToInt32(il, i), typeArgs, methodArgs) is { } holder) dispatch.Statics.Add(holder);
            }
            int size = OperandSize(operand, il, i);
            if (size < 0) return;
            i += size;
        }
    }

    /// <summary>A method a body reaches: called (or created), or only named (a delegate's target, a method an object made may be called through).</summary>
    public readonly record struct Use(MethodBase Method, bool Called);

    /// <summary>
    /// What a body reaches besides its calls: the methods of the framework's generic types and interfaces the program's
    /// own code calls through an interface or a base class (their code is chosen by the object, which a call site does
    /// not name), the arrays of value types it makes, and the framework's generic types over value types whose static
    /// fields it reads. Such calls inside the framework's own bodies are not taken: its collections call one another
    /// through interfaces on paths the game seldom takes, and taking them compiled ~1,500 methods more for ~20 fewer
    /// compiled during a load.
    /// </summary>
    public sealed class Dispatch
    {
        public readonly List<MethodInfo> Slots = new();
        public readonly List<Type> Arrays = new();
        public readonly List<Type> Statics = new();

        public void Clear()
        {
            Slots.Clear();
            Arrays.Clear();
            Statics.Clear();
        }
    }

    private const byte CallVirtual = 0x6F, NewArray = 0x8D, LoadStaticField = 0x7E, LoadStaticFieldAddress = 0x7F, StoreStaticField = 0x80;

    private static MethodInfo? Slot(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        MethodBase? method;
        try { method = module.ResolveMethod(token, typeArgs, methodArgs); }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException or FileLoadException) { return null; }
        if (method is not MethodInfo { IsVirtual: true } slot || slot.ContainsGenericParameters || slot.DeclaringType is not { } owner) return null;
        if (!owner.IsConstructedGenericType || owner.ContainsGenericParameters || (!owner.IsInterface && slot.IsFinal) || !InFramework(slot)) return null;
        return slot;
    }

    private static Type? ResolveType(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try { return module.ResolveType(token, typeArgs, methodArgs) is { ContainsGenericParameters: false } type ? type : null; }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or FileNotFoundException or FileLoadException) { return null; }
    }

    private static Type? StaticsOf(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        FieldInfo? field;
        try { field = module.ResolveField(token, typeArgs, methodArgs); }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException or FileLoadException) { return null; }
        if (field?.DeclaringType is not { IsConstructedGenericType: true, ContainsGenericParameters: false } holder || holder.TypeInitializer == null) return null;
        foreach (var t in holder.GetGenericArguments()) if (t.IsValueType) return CodeOrigins.Of(holder.Assembly) == CodeOrigin.Framework ? holder : null;
        return null;
    }

    /// <summary>
    /// The code an object of <paramref name="made"/> runs for a call of <paramref name="slot"/>, an interface's or a base
    /// class's method; null when it is not one of its types or runs the slot's own code.
    /// </summary>
    public static MethodBase? Implementation(Type made, MethodInfo slot)
    {
        var owner = slot.DeclaringType!;
        try
        {
            if (!owner.IsAssignableFrom(made)) return null;
            if (made.IsArray) return OfArray(made, slot);
            if (owner.IsInterface)
            {
                if (slot.IsGenericMethod) return null;
                var map = made.GetInterfaceMap(owner);
                for (int i = 0; i < map.InterfaceMethods.Length; i++)
                    if (map.InterfaceMethods[i].MethodHandle == slot.MethodHandle)
                        return map.TargetMethods[i] is { IsAbstract: false } target && target.DeclaringType != owner ? target : null;
                return null;
            }
            var definition = slot.IsGenericMethod ? slot.GetGenericMethodDefinition() : slot;
            var root = definition.GetBaseDefinition().MethodHandle;
            for (var t = made; t != null && t != owner; t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    if (m.IsVirtual && !m.IsAbstract && m.Name == definition.Name && m.GetBaseDefinition().MethodHandle == root)
                        return slot.IsGenericMethod ? m.MakeGenericMethod(slot.GetGenericArguments()) : m;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException) { }
        return null;
    }

    private static readonly Type? s_arrayHelper = typeof(object).Assembly.GetType("System.SZArrayHelper");

    /// <summary>An array answers its element's collection interfaces with the runtime's shared array helper, made for the element.</summary>
    private static MethodInfo? OfArray(Type array, MethodInfo slot)
    {
        if (s_arrayHelper == null || array.GetArrayRank() != 1 || !slot.DeclaringType!.IsGenericType || slot.IsGenericMethod) return null;
        foreach (var m in s_arrayHelper.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            if (m.Name == slot.Name && m.IsGenericMethodDefinition && m.GetParameters().Length == slot.GetParameters().Length)
                return m.MakeGenericMethod(array.GetElementType()!);
        return null;
    }

    private const int MethodDefTable = 0x06;
    private const byte LoadFunction = 0x06, LoadVirtualFunction = 0x07;

    private static MethodBase? Closed(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        var callee = Resolve(module, token, typeArgs, methodArgs);
        if (callee == null) return null;
        bool generic = callee.IsConstructedGenericMethod || callee.DeclaringType is { IsConstructedGenericType: true };
        return generic || CodeOrigins.Of(callee.Module.Assembly) == CodeOrigin.Library ? callee : null;
    }

    private static MethodBase? Addressed(Module module, int token, Type[]? typeArgs, Type[]? methodArgs) =>
        Resolve(module, token, typeArgs, methodArgs) is { } target && !Ready(target) ? target : null;

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        MethodBase? method;
        try { method = module.ResolveMethod(token, typeArgs, methodArgs); }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException or FileLoadException) { return null; }
        if (method == null || method.IsAbstract || method.ContainsGenericParameters || method.DeclaringType is { ContainsGenericParameters: true }) return null;
        return method;
    }

    private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
        _ => 4,
    };

    public static bool InFramework(MethodBase method) => CodeOrigins.Of(method.Module.Assembly) == CodeOrigin.Framework;

    /// <summary>
    /// Whether the framework ships the method compiled, and everything it calls. Only its plain methods: of its
    /// generic code only the instantiations the framework itself uses come compiled, and a call over reference types
    /// the framework never makes (a range selected into an array of the game's objects) is compiled at its first
    /// run; asking for one that came compiled costs nothing, and its body may reach code over a value type.
    /// </summary>
    public static bool Ready(MethodBase method)
    {
        if (!InFramework(method)) return false;
        return !method.IsGenericMethod && method.DeclaringType is not { IsGenericType: true };
    }

    /// <summary>
    /// A method every direct call compiles into its caller: a framework helper meant to be, or a body so short (a
    /// property, a forwarding call) that the compiler always takes it in, unless told not to or called virtually
    /// (<paramref name="named"/>: the call names this very method, which a sealed one also answers to). Compiling it
    /// alone would be wasted, what it calls is not.
    /// </summary>
    public static bool Inlined(MethodBase method, bool named)
    {
        // A static constructor is called by the runtime, never by a body; a component's is called by `new T()` as it is
        // added to an object, and that is shared code over every component, which takes in no constructor.
        if (!TakesInShortMethods || method is ConstructorInfo { IsStatic: true } || MadeByAdding(method)) return false;
        if (method.IsVirtual && !(named && (method.IsFinal || method.DeclaringType is { IsSealed: true }))) return false;
        var impl = method.MethodImplementationFlags;
        if ((impl & (MethodImplAttributes.NoInlining | MethodImplAttributes.Synchronized)) != 0) return false;
        if ((impl & MethodImplAttributes.AggressiveInlining) != 0 && InFramework(method)) return true;
        try { return method.GetMethodBody() is { } body && body.GetILAsByteArray() is { Length: <= AlwaysInlinedSize } && body.ExceptionHandlingClauses.Count == 0; }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or BadImageFormatException) { return false; }
    }

    private static bool MadeByAdding(MethodBase method) =>
        method is ConstructorInfo ctor && ctor.GetParameters().Length == 0 && typeof(Busline.Engine.Component).IsAssignableFrom(ctor.DeclaringType);

    /// <summary>
    /// Whether callers take in short methods: where code is compiled once, fully optimised (the desktop program's
    /// setting). A first compile with tiers inlines nothing, and calls the method.
    /// </summary>
    internal static bool TakesInShortMethods { get; set; } =
        AppContext.GetData("System.Runtime.TieredCompilation") is string tiers && bool.TryParse(tiers, out bool on) && !on;

    /// <summary>The compiler's size (bytes of code) under which it inlines a method at every direct call it can.</summary>
    private const int AlwaysInlinedSize = 16;

    /// <summary>
    /// A record's generated text (<c>ToString</c> and the members it prints): it serves logs and a debugger, seldom a
    /// frame, and is among the longest code a record has.
    /// </summary>
    public static bool RecordText(MethodBase method) =>
        method.Name is nameof(ToString) or "PrintMembers" && method.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false);

    /// <summary>Code that only throws (the framework's throw helpers) runs when something has gone wrong, not in a first frame.</summary>
    public static bool OnlyThrows(MethodBase method) => method.IsDefined(typeof(DoesNotReturnAttribute), inherit: false);

    private static Type[] TypeArguments(MethodBase method) =>
        method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : Type.EmptyTypes;

    /// <summary>
    /// The type arguments a closed generic method needs to be compiled ahead: its type's, then its own.
    /// </summary>
    public static RuntimeTypeHandle[] Instantiation(MethodBase method)
    {
        var typeArgs = TypeArguments(method);
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes;
        var handles = new RuntimeTypeHandle[typeArgs.Length + methodArgs.Length];
        for (int i = 0; i < typeArgs.Length; i++) handles[i] = typeArgs[i].TypeHandle;
        for (int i = 0; i < methodArgs.Length; i++) handles[typeArgs.Length + i] = methodArgs[i].TypeHandle;
        return handles;
    }
}
