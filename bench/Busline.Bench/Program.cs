namespace Busline.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Busline.Bench [-- name...]` prints the figures of the named benchmarks
/// (all when none is named); `prefs-writer DIR` and `prefs-check DIR` are the halves of the preference kill test.
/// </summary>
public static class Program
{
    private static readonly (string name, Func<IEnumerable<string>> run)[] Benches =
    {
        ("engine", EngineBench.Run),
        ("physics", PhysicsBench.Run),
        ("mission", MissionBench.Run),
        ("vehicle", VehicleBench.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "prefs-writer") return PrefsWriter.Write(args[1]);
        if (args.Length == 2 && args[0] == "prefs-check") return PrefsWriter.Check(args[1]);
        var chosen = args.Length == 0 ? Benches : Benches.Where(b => args.Contains(b.name)).ToArray();
        if (chosen.Length == 0)
        {
            Console.Error.WriteLine($"unknown benchmark; choose from: {string.Join(", ", Benches.Select(b => b.name))}, or prefs-writer DIR, prefs-check DIR");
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
}
