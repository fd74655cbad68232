using System.Reflection;

namespace Busline.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Busline.Bench [-- all|name...]` prints the figures of the named benchmarks
/// (all when none or "all" is named); `micro [options]` runs the micro benchmarks (engine frame, physics, vehicle)
/// on the benchmark library; `memory [options]` measures the game's memory level after level (see MemoryRun), beside `bare-window FILE`, a
/// program of its own drawing the same city with no engine (see BareWindow); `prefs-writer DIR` and `prefs-check DIR` are the halves of the preference kill test.
/// A benchmark is any class named SomethingBench with a public static IEnumerable&lt;string&gt; Run(); its name is
/// "something".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "prefs-writer") return PrefsWriter.Write(args[1]);
        if (args.Length == 2 && args[0] == "prefs-check") return PrefsWriter.Check(args[1]);
        if (args.Length == 1 && args[0] == RenderBench.WindowArgument) return RenderBench.RunWindowHalf();
        if (args.Length >= 1 && args[0] == Micro.MicroBench.Verb) return Micro.MicroBench.Run(args[1..]);
        if (args.Length >= 1 && args[0] == LooksRun.Verb) return LooksRun.Run(args[1..]);
        if (args.Length >= 1 && args[0] == MemoryRun.Verb) return MemoryRun.Run(args[1..]);
        if (args.Length >= 1 && args[0] == BareWindow.Verb) return BareWindow.Run(args[1..]);
        var benches = Benches();
        bool all = args.Length == 0 || args.Contains("all");
        var chosen = all ? benches : benches.Where(b => args.Contains(b.name)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"unknown benchmark; choose from: {string.Join(", ", benches.Select(b => b.name))}, or prefs-writer DIR, prefs-check DIR");
            return 2;
        }
        foreach (var (name, run) in chosen)
        {
            Console.WriteLine($"## {name}");
            foreach (var line in run()) Console.WriteLine(line);
            Console.WriteLine();
        }
        return 0;
    }

    private static List<(string name, Func<IEnumerable<string>> run)> Benches()
    {
        var list = new List<(string, Func<IEnumerable<string>>)>();
        foreach (var t in typeof(Program).Assembly.GetTypes().OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            if (!t.IsClass || !t.Name.EndsWith("Bench", StringComparison.Ordinal) || t.Name == "Bench") continue;
            var run = t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
            if (run == null || run.ReturnType != typeof(IEnumerable<string>)) continue;
            list.Add((t.Name[..^"Bench".Length].ToLowerInvariant(), run.CreateDelegate<Func<IEnumerable<string>>>()));
        }
        return list;
    }
}
