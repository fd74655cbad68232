using BenchmarkDotNet.Attributes;
using Busline.Engine;

namespace Busline.Bench.Micro;

/// <summary>One steady engine frame of the 2,000-object scene, bare and with a dragged UI, sounds, a repeating call and sequences.</summary>
public class EngineFrameBenchmarks
{
    private Runtime _runtime = null!;
    private int _frame;

    [Params(false, true)]
    public bool Busy { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { ErrorPolicy = ScriptErrorPolicy.LogAndContinue });
        _runtime.Scenes.Add("steady", s => EngineBench.BuildScene(s, Busy));
        _runtime.Start();
        if (Busy)
        {
            _runtime.Input.SetMousePosition(new System.Numerics.Vector2(300, 300));
            _runtime.Input.SetMouseButton(0, true);
        }
        for (; _frame < 600; _frame++) EngineBench.StepOnce(_runtime, Busy, _frame);
    }

    [Benchmark]
    public void Frame() => EngineBench.StepOnce(_runtime, Busy, _frame++);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
