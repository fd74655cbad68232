using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Busline.Game.Tests.Architecture;

/// <summary>
/// <see cref="GameStatics.Reset"/> puts back every mutable static field the scripts declare, found by reflection,
/// so a field added to a script is covered the day it is added (readonly and const fields cannot drift).
/// </summary>
[Collection(ScriptStatics.Name)]
public class StaticResetTests
{
    private static readonly Assembly Scripts = typeof(GameStatics).Assembly;

    [Fact]
    public void Reset_gives_every_mutable_static_field_of_the_scripts_the_value_a_new_process_has()
    {
        var fields = ScriptStatics.Fields;
        Assert.NotEmpty(fields);
        var fresh = FreshValues();
        var junk = new Dictionary<FieldInfo, object?>();
        foreach (var f in fields)
        {
            junk[f] = Junk(f.FieldType);
            f.SetValue(null, junk[f]);
        }

        GameStatics.Reset();

        var missed = new List<string>();
        foreach (var f in fields)
        {
            object? now = f.GetValue(null);
            object? expected = fresh[Key(f)];
            // Values are compared as text: the fresh copy's enums and structs are types of another load context.
            bool ok = f.FieldType.IsValueType || f.FieldType == typeof(string) || expected == null
                ? now?.ToString() == expected?.ToString()
                : now != null && !ReferenceEquals(now, junk[f]);
            if (!ok) missed.Add($"{f.DeclaringType!.FullName}.{f.Name} (is {now ?? "null"}, a new process has {expected ?? "null"})");
        }
        Assert.True(missed.Count == 0, "GameStatics.Reset leaves: " + string.Join("; ", missed));
    }

    private static string Key(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    /// <summary>The fields' values in a copy of the scripts loaded afresh, with their static constructors run.</summary>
    private static Dictionary<string, object?> FreshValues()
    {
        var context = new AssemblyLoadContext("fresh scripts", isCollectible: true);
        try
        {
            var copy = context.LoadFromAssemblyPath(Scripts.Location);
            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var f in ScriptStatics.MutableStatics(copy))
            {
                RuntimeHelpers.RunClassConstructor(f.DeclaringType!.TypeHandle);
                values[Key(f)] = f.GetValue(null);
            }
            return values;
        }
        finally { context.Unload(); }
    }

    /// <summary>A value no reset would leave: true, 7, a string, or an object of the field's type made without its constructor.</summary>
    private static object Junk(Type type)
    {
        if (type == typeof(bool)) return true;
        if (type == typeof(string)) return "left over";
        if (type.IsEnum) return Enum.ToObject(type, 7);
        if (type.IsPrimitive) return Convert.ChangeType(7, type, System.Globalization.CultureInfo.InvariantCulture);
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsValueType) throw new InvalidOperationException($"teach {nameof(Junk)} a non-default {type}");
        if (type.IsAbstract || type.IsInterface) throw new InvalidOperationException($"teach {nameof(Junk)} a concrete {type}");
        return RuntimeHelpers.GetUninitializedObject(type);
    }
}
