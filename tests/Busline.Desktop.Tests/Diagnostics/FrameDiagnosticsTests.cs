/*
 * Runs FrameStatsWriter and SceneDump on a small runtime and reads back the CSV and JSON they
 * write. For the CSV, each frame is a Step followed by EndFrame, and the writer must be disposed
 * before the file is read. Fixture builds the scene, with values chosen so that speed, position
 * and empty cells can be predicted. Each test has its own temporary folder, deleted afterwards.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Busline.Desktop.Diagnostics;
using Busline.Engine;

namespace Busline.Desktop.Tests.Diagnostics;

/// <summary>The frame inspector's two files, on a small scene with a moving "Player", an inactive object and a figure.</summary>
public sealed class FrameDiagnosticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests that use the same file name
    /// do not meet.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("busline-inspect-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Supplies the traffic column with a fixed 7, while no component supplies route_m or
    /// pedestrians, so those cells must stay empty.
    /// </summary>
    private sealed class CountedTraffic : Behaviour, IFrameFigure
    {
        public string Column => FrameFigures.Traffic;
        public double? Value { get; set; } = 7;
    }

    private static Runtime Fixture()
    {
        var runtime = new Runtime();
        runtime.Scenes.Add("street", scene =>
        {
            var bus = scene.CreateObject("Bus");
            bus.Tag = "Player";
            bus.Placement.Position = new Vector3(1, 0.5f, 2);
            bus.AddComponent<Volume>().Size = new Vector3(2, 1, 4);
            var body = bus.AddComponent<Body>();
            // 10 m/s along z with no damping, so the speed stays constant and the expected km/h
            // can be worked out exactly.
            body.Velocity = new Vector3(0, 0, 10);
            body.LinearDamping = 0;
            // The comma is deliberate input for the dump, whose paths must keep it; the CSV has no
            // column for object names.
            var door = bus.CreateChild("Door, front");
            door.AddComponent<Visual>().Shape = ShapeKind.Box;
            door.SetActive(false);
            scene.CreateObject("Counter").AddComponent<CountedTraffic>();
        });
        // Holds no objects, so switching to it shows whether player and figure cells are cleared.
        runtime.Scenes.Add("empty", _ => { });
        runtime.Start();
        return runtime;
    }

    /// <summary>
    /// A plain split is enough only while no cell is quoted, so the assertion stops the test before
    /// a quoted comma could shift the columns.
    /// </summary>
    private static string[] Cells(string line)
    {
        // The only quoted cell the fixture can make is the scene name; none of its names hold a comma.
        Assert.DoesNotContain('"', line);
        return line.Split(',');
    }

    [Fact]
    public void Frame_stats_write_the_header_and_one_row_a_frame_with_the_drawn_player_and_the_scene_s_figures()
    {
        string path = Path.Combine(_folder, "frames.csv");
        using var runtime = Fixture();
        var writer = FrameStatsWriter.Open(path, runtime, out string? error);
        Assert.Null(error);
        // Leaving this block closes the writer, so the rows are complete on disk before
        // ReadAllLines.
        using (writer)
        {
            for (int i = 0; i < 10; i++)
            {
                runtime.Step(1f / 144f);
                writer!.EndFrame(null);
            }
            runtime.Scenes.Load("empty");
            runtime.Step(1f / 144f);
            writer!.EndFrame(null);
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal("frame,real_ms,scaled_ms,cpu_ms,step_ms,physics_ms,world_ms,ui_ms,alloc_bytes,gc_count,working_set_mib,scene,"
            + "player_x,player_y,player_z,player_kmh,visuals,route_m,traffic,pedestrians", lines[0]);
        // One header, ten rows from "street" and one from "empty".
        Assert.Equal(12, lines.Length);
        var header = Cells(lines[0]);
        var rows = lines.Skip(1).Select(Cells).ToList();
        Assert.All(rows, r => Assert.Equal(header.Length, r.Length));
        // Columns are found by header name; an unknown name gives -1, which then fails as an
        // index.
        int Col(string name) => Array.IndexOf(header, name);
        double Num(string[] r, string name) => double.Parse(r[Col(name)], NumberStyles.Float, CultureInfo.InvariantCulture);

        Assert.Equal(Enumerable.Range(1, 11).Select(i => i.ToString(CultureInfo.InvariantCulture)), rows.Select(r => r[0]));
        foreach (var r in rows)
            foreach (var name in new[] { "real_ms", "scaled_ms", "cpu_ms", "step_ms", "physics_ms", "alloc_bytes", "gc_count", "working_set_mib" })
                Assert.True(Num(r, name) >= 0, $"{name} = {r[Col(name)]}");
        // A step of 1/144 s is 6.94 ms, compared to two decimals.
        Assert.Equal(1000.0 / 144, Num(rows[1], "scaled_ms"), 2);
        Assert.True(Num(rows[1], "step_ms") > 0);
        // The fixture's only Visual sits on the inactive door.
        Assert.Equal("0", rows[1][Col("visuals")]);

        // The player is where it is drawn: moving every frame at 144 fps, once physics has taken its first step
        // (in the third frame), though it steps only 50 times a second.
        var z = rows.Skip(2).Take(8).Select(r => Num(r, "player_z")).ToList();
        // Each drawn z is paired with the next and must be smaller. At 6.94 ms a frame, the third
        // frame reaches 20.8 ms, past the first 20 ms physics step, which is why the first two
        // rows are skipped.
        Assert.All(z.Zip(z.Skip(1)), p => Assert.True(p.Second > p.First, $"drawn z {p.First} then {p.Second}"));
        // 10 m/s times 3.6 is 36 km/h.
        Assert.Equal(36.0, Num(rows[9], "player_kmh"), 1);
        Assert.Equal(1.0, Num(rows[9], "player_x"), 3);
        Assert.Equal("street", rows[9][Col("scene")]);
        Assert.Equal("7", rows[9][Col("traffic")]);
        Assert.Equal("", rows[9][Col("route_m")]);
        Assert.Equal("", rows[9][Col("pedestrians")]);

        // Another scene: no player, no figures, empty cells rather than stale ones.
        Assert.Equal("empty", rows[10][Col("scene")]);
        foreach (var name in new[] { "player_x", "player_y", "player_z", "player_kmh", "traffic" })
            Assert.Equal("", rows[10][Col(name)]);
    }

    [Fact]
    public void Frame_stats_rows_allocate_nothing_and_give_the_resident_memory()
    {
        // A row's garbage would refill the collector's young generation in a measured run, the very memory measured.
        string path = Path.Combine(_folder, "frames.csv");
        using var runtime = Fixture();
        // Declared outside the using block so that the check runs after the writer is closed.
        long allocated;
        using (var writer = FrameStatsWriter.Open(path, runtime, out _)!)
        {
            runtime.Step(1f / 60f);
            // One row is written before measuring, so one-time costs such as first-use set-up are
            // not counted.
            writer.EndFrame(null);
            // Counts only this thread's allocations, so work on other threads cannot disturb the
            // result. Nothing that allocates may be put between the two readings.
            allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) writer.EndFrame(null);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        Assert.Equal(0, allocated);
        var lines = File.ReadAllLines(path);
        int column = Array.IndexOf(Cells(lines[0]), "working_set_mib");
        double mib = double.Parse(Cells(lines[^1])[column], NumberStyles.Float, CultureInfo.InvariantCulture);
        // The working set is read again here, later than the row was written, so the value only
        // has to lie between 80% and 125% of it.
        Assert.InRange(mib, Environment.WorkingSet / 1048576.0 * 0.8, Environment.WorkingSet / 1048576.0 * 1.25);
    }

    [Fact]
    public void Frame_stats_to_a_folder_that_does_not_exist_is_a_clear_error()
    {
        using var runtime = Fixture();
        var writer = FrameStatsWriter.Open(Path.Combine(_folder, "no", "such", "frames.csv"), runtime, out string? error);
        Assert.Null(writer);
        Assert.StartsWith("--frame-stats: cannot write", error);
        // A failed open must not leave a probe attached to the runtime.
        Assert.Null(runtime.Probe);
    }

    [Fact]
    public void The_scene_dump_lists_every_object_with_its_path_placement_components_and_shapes()
    {
        string path = Path.Combine(_folder, "scene.json");
        using var runtime = Fixture();
        runtime.Step(1f / 60f);
        SceneDump.Write(runtime, path);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        Assert.Equal("street", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("frame").GetInt64());
        var objects = root.GetProperty("objects").EnumerateArray().ToList();
        // A child's path is its parent's path, a slash and its own name, and the inactive door is
        // listed like the rest.
        Assert.Equal(["Bus", "Bus/Door, front", "Counter"], objects.Select(o => o.GetProperty("path").GetString()));

        var bus = objects[0];
        Assert.Equal("Player", bus.GetProperty("tag").GetString());
        Assert.True(bus.GetProperty("active").GetBoolean());
        var position = bus.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // Exact equality is intended: the three floats must survive being written as JSON and read
        // back.
        Assert.Equal(runtime.FindWithTag("Player")!.Placement.Position, new Vector3(position[0], position[1], position[2]));
        Assert.Equal(3, bus.GetProperty("rotation").GetArrayLength());
        Assert.Equal([1f, 1f, 1f], bus.GetProperty("scale").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(["Volume", "Body"], bus.GetProperty("components").EnumerateArray().Select(e => e.GetString()));
        // The bus has no Visual of its own, so the door's box must not appear under its parent.
        Assert.Equal(0, bus.GetProperty("shapes").GetArrayLength());

        var door = objects[1];
        Assert.False(door.GetProperty("active").GetBoolean());
        Assert.Equal(["Box"], door.GetProperty("shapes").EnumerateArray().Select(e => e.GetString()));
    }
}
