using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

#pragma warning disable CA1050 // the runtime finds a start-up hook by this exact name, outside any namespace

/// <summary>
/// Loaded into a game process by the memory bench (through DOTNET_STARTUP_HOOKS, so it works on any build of the
/// game, old or new, without changing it): a background thread writes, every <see cref="Busline.Bench.MemoryProbe.IntervalMs"/>
/// ms, the process's memory as the runtime and the C allocator see it to the file named by BUSLINE_MEMORY_PROBE.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var path = Environment.GetEnvironmentVariable(Busline.Bench.MemoryProbe.FileVariable);
        if (string.IsNullOrEmpty(path)) return;
        var thread = new Thread(() => Busline.Bench.MemoryProbe.Sample(path)) { IsBackground = true, Name = "memory probe" };
        thread.Start();
    }
}

#pragma warning restore CA1050

namespace Busline.Bench
{
    /// <summary>The samples the start-up hook writes: one CSV row each, times in ms since the process started.</summary>
    internal static class MemoryProbe
    {
        public const string FileVariable = "BUSLINE_MEMORY_PROBE";
        public const int IntervalMs = 200;

        public const string Header =
            "ms,working_set_mib,gc_heap_mib,gc_committed_mib,gc_fragmented_mib,gen0_mib,gen1_mib,gen2_mib,loh_mib,poh_mib,gc_count," +
            "malloc_arena_mib,malloc_mmapped_mib,malloc_used_mib,malloc_free_mib,threads";

        public static void Sample(string path)
        {
            try
            {
                using var output = new StreamWriter(path, false, new UTF8Encoding(false));
                output.WriteLine(Header);
                var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
                var row = new StringBuilder();
                bool malloc = OperatingSystem.IsLinux();
                while (true)
                {
                    row.Clear();
                    var info = GC.GetGCMemoryInfo(GCKind.Any);
                    Add(row, (DateTime.UtcNow - started).TotalMilliseconds);
                    Add(row, Mib(Environment.WorkingSet));
                    Add(row, Mib(info.HeapSizeBytes));
                    Add(row, Mib(info.TotalCommittedBytes));
                    Add(row, Mib(info.FragmentedBytes));
                    var gens = info.GenerationInfo;
                    for (int g = 0; g < 5; g++) Add(row, g < gens.Length ? Mib(gens[g].SizeAfterBytes) : 0);
                    Add(row, GC.CollectionCount(0));
                    if (malloc && TryMallInfo(out var m))
                    {
                        Add(row, Mib((long)m.Arena));
                        Add(row, Mib((long)m.Hblkhd));
                        Add(row, Mib((long)m.Uordblks + (long)m.Hblkhd));
                        Add(row, Mib((long)m.Fordblks));
                    }
                    else row.Append(",,,,");
                    row.Append(Process.GetCurrentProcess().Threads.Count.ToString(CultureInfo.InvariantCulture));
                    output.WriteLine(row);
                    output.Flush();
                    Thread.Sleep(IntervalMs);
                }
            }
            catch (IOException)
            {
                // The bench removed the folder: nothing left to report to.
            }
        }

        private static double Mib(long bytes) => bytes / (1024.0 * 1024.0);

        private static void Add(StringBuilder row, double value) =>
            row.Append(value.ToString("0.##", CultureInfo.InvariantCulture)).Append(',');

        [StructLayout(LayoutKind.Sequential)]
        private struct MallInfo2
        {
            public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
        }

        [DllImport("libc", EntryPoint = "mallinfo2")]
        private static extern MallInfo2 MallInfo2Native();

        private static bool TryMallInfo(out MallInfo2 info)
        {
            try
            {
                info = MallInfo2Native();
                return true;
            }
            catch (EntryPointNotFoundException)
            {
                info = default;
                return false;
            }
            catch (DllNotFoundException)
            {
                info = default;
                return false;
            }
        }
    }
}
