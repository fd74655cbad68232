using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Running;

namespace Busline.Bench.Micro;

/// <summary>
/// `dotnet run -c Release --project bench/Busline.Bench -- micro [benchmark options]`: the engine frame, physics
/// and vehicle steps measured with warm-up, outlier removal and confidence intervals, and the bytes each
/// allocates, each benchmark in a process of its own (`--inProcess` keeps them in this one, `--job short` for a quick
/// look, `--filter *Physics*` for one class). Warm-up matters: a loop timed straight after start-up measures the
/// first, unoptimised compilation of the code, several times slower than the code a long game session runs.
/// </summary>
public static class MicroBench
{
    public const string Verb = "micro";

    public static int Run(string[] args)
    {
        var config = ManualConfig.Create(DefaultConfig.Instance)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.JoinSummary);
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(MicroBench).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args, config);
        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
    }
}
