using System.Xml.Linq;

namespace Busline.Game.Tests.Architecture;

/// <summary>
/// The layers: a project references only projects below it, never one beside or above it, so the compiler keeps
/// the direction (the scripts never name the content, the simulation never names the scripts).
/// </summary>
public class LayerTests
{
    /// <summary>Each project under src/ and its layer; a project may reference only lower layers.</summary>
    private static readonly Dictionary<string, int> Layers = new(StringComparer.Ordinal)
    {
        ["Busline.Engine"] = 0,
        ["Busline.AdNetworks"] = 1,
        ["Busline.Vehicle"] = 1,
        ["Busline.Traffic"] = 1,
        ["Busline.Game.Scripts"] = 2,
        ["Busline.Game.Content"] = 3,
        ["Busline.Autopilot"] = 4,
        ["Busline.Desktop"] = 5,
    };

    public static TheoryData<string> Projects() => new(SourceProjects().Keys.Order(StringComparer.Ordinal));

    [Fact]
    public void Every_source_project_has_a_layer()
    {
        var unplaced = SourceProjects().Keys.Where(p => !Layers.ContainsKey(p)).ToList();
        Assert.True(unplaced.Count == 0, $"give {string.Join(", ", unplaced)} a layer in {nameof(LayerTests)}.{nameof(Layers)}");
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void A_project_references_only_projects_below_it(string project)
    {
        var projects = SourceProjects();
        Assert.SkipUnless(Layers.ContainsKey(project), $"{project} has no layer yet (see {nameof(Every_source_project_has_a_layer)})");
        // Transitively: a reference through a lower project that reaches up is as wrong as a direct one.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>(projects[project]);
        while (queue.Count > 0)
        {
            var r = queue.Dequeue();
            if (!seen.Add(r)) continue;
            Assert.True(Layers.TryGetValue(r, out int layer), $"{project} reaches {r}, which is not a project under src/ with a layer");
            Assert.True(layer < Layers[project], $"{project} (layer {Layers[project]}) reaches {r} (layer {layer}): references point down only");
            if (projects.TryGetValue(r, out var next)) foreach (var n in next) queue.Enqueue(n);
        }
    }

    [Fact]
    public void The_compiled_assemblies_keep_the_layers_too()
    {
        // The project files say what may be used; the metadata says what is. Both must point down.
        var assemblies = new[]
        {
            typeof(Busline.Engine.Runtime).Assembly,
            typeof(Busline.Vehicle.DriveInput).Assembly,
            typeof(GameStatics).Assembly,
            typeof(Busline.Game.Scenes.GameScenes).Assembly,
            typeof(Busline.Game.Autopilot.Autopilot).Assembly,
        };
        foreach (var a in assemblies)
        {
            string name = a.GetName().Name!;
            foreach (var r in a.GetReferencedAssemblies().Select(r => r.Name!).Where(Layers.ContainsKey))
                Assert.True(Layers[r] < Layers[name], $"{name} (layer {Layers[name]}) uses {r} (layer {Layers[r]})");
        }
    }

    /// <summary>Every project under src/ with the projects it names directly.</summary>
    private static Dictionary<string, List<string>> SourceProjects()
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(src, "*.csproj", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var refs = XDocument.Load(file).Descendants("ProjectReference")
                .Select(e => Path.GetFileNameWithoutExtension(((string)e.Attribute("Include")!).Replace('\\', '/')))
                .ToList();
            result[Path.GetFileNameWithoutExtension(file)] = refs;
        }
        return result;
    }

    private static string RepositoryRoot() =>
        typeof(LayerTests).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().Single(a => a.Key == "RepositoryRoot").Value!;
}
