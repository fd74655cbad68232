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
            "malloc_arena_mib,malloc_mmapped_mib,malloc_used_mib,malloc_free_mib,threads," +
            "anon_mib,heap_map_mib,jit_code_mib,files_mib,shm_mib";

        /// <summary>Every how many samples the mappings are read again (reading them costs a few ms).</summary>
        public const int MapsEvery = 5;

        /// <summary>Resident MiB of the process's mappings in five groups, from /proc/self/smaps (Linux).</summary>
        public readonly record struct MapGroups(double Anon, double Heap, double JitCode, double Files, double Shm);

        public static void Sample(string path)
        {
            try
            {
                WriteGcSettings(path + ".gc.txt");
                using var output = new StreamWriter(path, false, new UTF8Encoding(false));
                output.WriteLine(Header);
                int sample = 0;
                MapGroups? maps = null;
                var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
                var row = new StringBuilder();
                bool malloc = OperatingSystem.IsLinux();
                while (true)
                {
                    row.Clear();
                    var info = GC.GetGCMemoryInfo(GCKind.Any);
                    var (resident, threads) = ReadStatus();
                    Add(row, (DateTime.UtcNow - started).TotalMilliseconds);
                    Add(row, Mib(resident));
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
                    Whole(row, threads);
                    if (sample++ % MapsEvery == 0) maps = ReadMaps();
                    if (maps is { } groups)
                    {
                        row.Append(',');
                        Add(row, groups.Anon);
                        Add(row, groups.Heap);
                        Add(row, groups.JitCode);
                        Add(row, groups.Files);
                        Number(row, groups.Shm);
                    }
                    else row.Append(",,,,,");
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

        /// <summary>The collector's settings in effect, so a knob given to the runtime can be seen to have taken.</summary>
        private static void WriteGcSettings(string path)
        {
            var lines = GC.GetConfigurationVariables()
                .Select(kv => $"{kv.Key}={kv.Value}").Order(StringComparer.Ordinal)
                .Append($"gen0 budget at start: see the first gen0_mib after a collection; server={System.Runtime.GCSettings.IsServerGC}, latency={System.Runtime.GCSettings.LatencyMode}");
            File.WriteAllLines(path, lines);
        }

        /// <summary>
        /// Groups the resident part of every mapping: anonymous memory (the managed heap, thread stacks, large C
        /// blocks), the C heap's main arena, the compiled .NET code (the runtime maps it twice through a memory file),
        /// file-backed mappings (library code and data) and shared memory (the window's image).
        /// </summary>
        private static byte[] s_mapsText = new byte[1 << 20];

        public static MapGroups? ReadMaps()
        {
            if (!OperatingSystem.IsLinux()) return null;
            try
            {
                // Read into one kept buffer and parsed in place: the probe must not feed the collector it measures
                // (the file is a few hundred kB of text, every second).
                int length = 0;
                using (var file = new FileStream("/proc/self/smaps", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None))
                {
                    int read;
                    while ((read = file.Read(s_mapsText, length, s_mapsText.Length - length)) > 0)
                    {
                        length += read;
                        if (length == s_mapsText.Length) Array.Resize(ref s_mapsText, s_mapsText.Length * 2);
                    }
                }
                Span<double> sums = stackalloc double[5];
                int group = 0;
                var text = s_mapsText.AsSpan(0, length);
                while (text.Length > 0)
                {
                    int end = text.IndexOf((byte)'\n');
                    var line = end < 0 ? text : text[..end];
                    text = end < 0 ? default : text[(end + 1)..];
                    if (line.StartsWith("Rss:"u8))
                    {
                        long kb = 0;
                        foreach (byte c in line[4..])
                            if (c >= (byte)'0' && c <= (byte)'9') kb = kb * 10 + (c - '0');
                        sums[group] += kb / 1024.0;
                    }
                    else if (IsMappingLine(line)) group = GroupOf(line);
                }
                return new MapGroups(sums[0], sums[1], sums[2], sums[3], sums[4]);
            }
            catch (IOException)
            {
                return null;
            }
        }

        // A mapping's line starts "start-end perms offset dev inode", then the name, if any; a field's line "Name: value".
        private static bool IsMappingLine(ReadOnlySpan<byte> line)
        {
            int dash = line.IndexOf((byte)'-');
            int colon = line.IndexOf((byte)':');
            return dash > 0 && (colon < 0 || dash < colon) && char.IsAsciiHexDigit((char)line[0]);
        }

        private static int GroupOf(ReadOnlySpan<byte> line)
        {
            // Skip the five fields before the name.
            int at = 0;
            for (int field = 0; field < 5; field++)
            {
                while (at < line.Length && line[at] != (byte)' ') at++;
                while (at < line.Length && line[at] == (byte)' ') at++;
            }
            var name = line[at..];
            if (name.Length == 0 || name.StartsWith("[anon"u8) || name.StartsWith("[stack"u8)) return 0;
            if (name.StartsWith("[heap]"u8)) return 1;
            if (name.IndexOf("doublemapper"u8) >= 0) return 2;
            if (name.StartsWith("/SYSV"u8)) return 4;
            return 3;
        }

        private static double Mib(long bytes) => bytes / (1024.0 * 1024.0);

        // Numbers go into the row through a stack buffer: a string each (and the working set and thread count read
        // through a process object, which parses its files into strings) was 300 KB a second, enough to refill the
        // collector's young generation within each level, so the bench saw the probe's garbage as the game's.
        private static void Add(StringBuilder row, double value) => Number(row, value).Append(',');

        private static StringBuilder Number(StringBuilder row, double value)
        {
            Span<char> text = stackalloc char[40];
            return value.TryFormat(text, out int n, "0.##", CultureInfo.InvariantCulture) ? row.Append(text[..n]) : row;
        }

        private static void Whole(StringBuilder row, long value)
        {
            Span<char> text = stackalloc char[24];
            value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
            row.Append(text[..n]);
        }

        private static readonly byte[] s_status = new byte[8192];

        /// <summary>Resident bytes and threads from /proc/self/status ("VmRSS:" in kB, "Threads:"); elsewhere the working set and the process's threads.</summary>
        private static (long Resident, long Threads) ReadStatus()
        {
            if (OperatingSystem.IsLinux())
            {
                try
                {
                    int length = 0;
                    using (var file = File.OpenHandle("/proc/self/status"))
                    {
                        int read;
                        while (length < s_status.Length && (read = RandomAccess.Read(file, s_status.AsSpan(length), length)) > 0) length += read;
                    }
                    var text = s_status.AsSpan(0, length);
                    long rss = Field(text, "VmRSS:"u8), threads = Field(text, "Threads:"u8);
                    if (rss >= 0 && threads >= 0) return (rss * 1024, threads);
                }
                catch (IOException) { }
            }
            using var self = Process.GetCurrentProcess();
            return (Environment.WorkingSet, self.Threads.Count);
        }

        /// <summary>The first number on the line that starts with the name, or -1.</summary>
        private static long Field(ReadOnlySpan<byte> text, ReadOnlySpan<byte> name)
        {
            while (text.Length > 0)
            {
                int end = text.IndexOf((byte)'\n');
                var line = end < 0 ? text : text[..end];
                text = end < 0 ? default : text[(end + 1)..];
                if (!line.StartsWith(name)) continue;
                long value = 0;
                bool digits = false;
                foreach (byte c in line[name.Length..])
                {
                    if (c >= (byte)'0' && c <= (byte)'9') { value = value * 10 + (c - '0'); digits = true; }
                    else if (digits) break;
                }
                return digits ? value : -1;
            }
            return -1;
        }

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
