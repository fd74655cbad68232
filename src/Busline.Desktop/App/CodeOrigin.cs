using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Busline.Desktop.App;

/// <summary>Where an assembly's code comes from, which decides how much of it the warm-up compiles.</summary>
internal enum CodeOrigin
{
    /// <summary>Built with the program (one of its projects): any of it may run, some only by name, so all of it is compiled.</summary>
    Own,

    /// <summary>A package the program uses: only the part the program's code reaches is compiled.</summary>
    Library,

    /// <summary>The framework (shared, or copied beside a self-contained program): it comes compiled.</summary>
    Framework,
}

/// <summary>
/// Tells the program's own assemblies, its packages and the framework apart by the dependency file the host read
/// at start (its projects and packages are listed there, the framework is not, or as a runtime pack).
/// </summary>
internal static class CodeOrigins
{
    private static readonly Dictionary<string, CodeOrigin>? s_listed = ReadListed();
    private static readonly ConcurrentDictionary<Assembly, CodeOrigin> s_known = new();
    private static readonly string s_runtimeFolder = Path.GetFullPath(RuntimeEnvironment.GetRuntimeDirectory());

    public static CodeOrigin Of(Assembly assembly) => s_known.GetOrAdd(assembly, Find);

    private static CodeOrigin Find(Assembly assembly)
    {
        if (assembly.IsDynamic) return CodeOrigin.Framework;
        if (s_listed != null)
            return s_listed.TryGetValue(assembly.GetName().Name ?? "", out var origin) ? origin : CodeOrigin.Framework;
        // No dependency file (a host that reads none): whatever is not the shared framework counts as the program's.
        return assembly.Location is { Length: > 0 } location && location.StartsWith(s_runtimeFolder, StringComparison.Ordinal)
            ? CodeOrigin.Framework
            : CodeOrigin.Own;
    }

    /// <summary>
    /// The assembly names of the projects and packages in the program's dependency file (the first the host lists; the
    /// shared framework's own, listed after it, names the framework a package); null when there is none.
    /// </summary>
    private static Dictionary<string, CodeOrigin>? ReadListed()
    {
        if (AppContext.GetData("APP_CONTEXT_DEPS_FILES") is not string files || files.Split(';')[0] is not { Length: > 0 } file) return null;
        var listed = new Dictionary<string, CodeOrigin>(StringComparer.Ordinal);
        try
        {
            using var deps = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = deps.RootElement;
            if (!root.TryGetProperty("libraries", out var libraries) || !root.TryGetProperty("targets", out var targets)) return null;
            foreach (var target in targets.EnumerateObject())
                foreach (var library in target.Value.EnumerateObject())
                {
                    if (!libraries.TryGetProperty(library.Name, out var about) || !about.TryGetProperty("type", out var type)) continue;
                    // A self-contained program's copy of the framework is a "runtimepack": left out, as the framework.
                    CodeOrigin? origin = type.GetString() switch
                    {
                        "project" => CodeOrigin.Own,
                        "package" => CodeOrigin.Library,
                        _ => null,
                    };
                    if (origin is not { } o || !library.Value.TryGetProperty("runtime", out var runtime)) continue;
                    foreach (var asset in runtime.EnumerateObject())
                        listed[Path.GetFileNameWithoutExtension(asset.Name)] = o;
                }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return null;
        }
        return listed.Count == 0 ? null : listed;
    }
}
