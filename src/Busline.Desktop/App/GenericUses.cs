using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.InteropServices;

namespace Busline.Desktop.App;

/// <summary>
/// The generic methods a body of code calls with its type arguments filled in (<c>List&lt;float&gt;.Add</c>,
/// <c>Span&lt;Obstacle&gt;.Slice</c>, <c>Array.Sort&lt;float, Cell&gt;</c>), found by reading the call sites in the
/// method bodies. Code over value types exists only for the instantiations a program uses and nothing lists
/// them, so a warm-up that only walks the declared methods never reaches it.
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
    /// calls, creates or takes the address of; a body that cannot be read adds nothing. The type arguments of a
    /// method of a generic type (or of a generic method) stand in for its parameters.
    /// </summary>
    public static void Collect(MethodBase method, List<MethodBase> found)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or BadImageFormatException) { return; }
        if (il == null) return;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var module = method.Module;
        int i = 0;
        while (i < il.Length)
        {
            byte code = il[i++];
            OperandType? known;
            if (code != 0xFE) known = s_oneByte[code];
            else if (i < il.Length) known = s_twoByte[il[i++]];
            else return;
            if (known is not { } operand) return;
            if (operand == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                int token = BitConverter.ToInt32(il, i);
                if (Closed(module, token, typeArgs, methodArgs) is { } callee) found.Add(callee);
            }
            int size = OperandSize(operand, il, i);
            if (size < 0) return;
            i += size;
        }
    }

    private static MethodBase? Closed(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        MethodBase? callee;
        try { callee = module.ResolveMethod(token, typeArgs, methodArgs); }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException or FileLoadException) { return null; }
        if (callee == null || callee.IsAbstract || callee.ContainsGenericParameters) return null;
        bool generic = callee.IsConstructedGenericMethod || callee.DeclaringType is { IsConstructedGenericType: true };
        if (!generic || callee.DeclaringType is { ContainsGenericParameters: true }) return null;
        return callee;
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

    private static readonly string s_framework = Path.GetFullPath(RuntimeEnvironment.GetRuntimeDirectory());

    public static bool InFramework(MethodBase method) =>
        method.Module.Assembly.Location is { Length: > 0 } location && location.StartsWith(s_framework, StringComparison.Ordinal);

    /// <summary>
    /// Whether the framework ships the method compiled: its generic code over reference types is shared by all of
    /// them and compiled ahead with the framework, and so is everything it calls.
    /// </summary>
    public static bool Ready(MethodBase method)
    {
        if (!InFramework(method)) return false;
        foreach (var t in TypeArguments(method)) if (t.IsValueType) return false;
        if (method.IsGenericMethod) foreach (var t in method.GetGenericArguments()) if (t.IsValueType) return false;
        return true;
    }

    /// <summary>A framework helper meant to be compiled into its callers: compiling it alone would be wasted, what it calls is not.</summary>
    public static bool Inlined(MethodBase method) =>
        (method.MethodImplementationFlags & MethodImplAttributes.AggressiveInlining) != 0 && InFramework(method);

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
