using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit.v3;

namespace Busline.Game.Tests;

/// <summary>
/// Tests that run the scripts, whose static fields (the running manager, the bus, the timer...) one process
/// shares: they run one at a time, each from a freshly loaded scene, and never beside another test. Every other
/// test runs in parallel, and <see cref="ScriptStaticsGuard"/> fails one that touches the fields all the same.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScriptStatics
{
    public const string Name = "scripts' static fields";

    /// <summary>Every mutable static field the scripts declare (readonly and const fields cannot change).</summary>
    public static IReadOnlyList<FieldInfo> Fields { get; } = MutableStatics(typeof(GameStatics).Assembly).ToList();

    public static IEnumerable<FieldInfo> MutableStatics(Assembly scripts) =>
        scripts.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && !t.IsDefined(typeof(CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly);
}

/// <summary>
/// Around every test outside <see cref="ScriptStatics"/>: the scripts' static fields must hold after it what
/// they held before it, or the test (or one running beside it) started scripts in parallel with others.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ScriptStaticsGuardAttribute : BeforeAfterTestAttribute
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, object?[]> Seen = new();

    public override void Before(MethodInfo methodUnderTest, IXunitTest test)
    {
        if (!Serial(test)) Seen[test.UniqueID] = ScriptStatics.Fields.Select(f => f.GetValue(null)).ToArray();
    }

    public override void After(MethodInfo methodUnderTest, IXunitTest test)
    {
        if (!Seen.TryRemove(test.UniqueID, out var before)) return;
        var changed = ScriptStatics.Fields.Where((f, i) => !Same(before[i], f.GetValue(null))).Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
        if (changed.Count > 0)
            throw new InvalidOperationException(
                $"the scripts' static fields changed while {test.TestDisplayName} ran in parallel ({string.Join(", ", changed)}): " +
                $"this test, or one running beside it, starts scripts and belongs in [Collection(ScriptStatics.Name)]");
    }

    private static bool Serial(IXunitTest test) => test.TestCase.TestCollection.TestCollectionDisplayName == ScriptStatics.Name;

    private static bool Same(object? a, object? b) => a is ValueType || a is string ? Equals(a, b) : ReferenceEquals(a, b);
}
