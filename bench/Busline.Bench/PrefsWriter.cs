using System.Text.Json;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// The two halves of the kill test (tests/reliability/prefs-kill.sh): a writer that raises a counter in the
/// preference store every frame and says so once the frame (and its flush) is over, and a checker that reads the
/// file as any JSON reader would, without the store's own repairs.
/// </summary>
public static class PrefsWriter
{
    public const string CounterKey = "counter";

    /// <summary>Writes 1,000 frames of increasing values; prints "flushed N" after each frame that wrote N.</summary>
    public static int Write(string folder, int frames = 1000)
    {
        var rt = new Runtime(new RuntimeOptions { DataFolder = folder, ErrorPolicy = ScriptErrorPolicy.LogAndContinue });
        rt.Scenes.Add("writer", _ => { });
        rt.Start();
        int start = rt.Prefs.GetInt(CounterKey);
        var stdout = Console.Out;
        for (int i = 1; i <= frames; i++)
        {
            int value = start + i;
            rt.Prefs.SetInt(CounterKey, value);
            // Some bulk, so that a kill often lands inside a write.
            for (int k = 0; k < 40; k++) rt.Prefs.SetInt("filler" + k, value ^ k);
            rt.Step(1f / 60f);
            stdout.WriteLine($"flushed {value}");
            stdout.Flush();
        }
        foreach (var line in rt.Log.Lines) Console.Error.WriteLine(line);
        rt.Dispose();
        return rt.Log.Lines.Count == 0 ? 0 : 2;
    }

    /// <summary>Prints the counter of the folder's prefs.json; exit code 1 when the file does not parse as ours.</summary>
    public static int Check(string folder)
    {
        string path = Path.Combine(folder, PreferenceStore.FileName);
        if (!File.Exists(path)) { Console.WriteLine("absent"); return 0; }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Console.WriteLine("not an object"); return 1; }
            int counter = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                {
                    Console.WriteLine($"value of {p.Name} is not an integer");
                    return 1;
                }
                if (p.Name == CounterKey) counter = v;
            }
            Console.WriteLine(counter);
            return 0;
        }
        catch (JsonException ex)
        {
            Console.WriteLine($"does not parse: {ex.Message}");
            return 1;
        }
    }
}
