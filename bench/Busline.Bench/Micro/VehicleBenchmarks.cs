using BenchmarkDotNet.Attributes;
using Busline.Engine;

namespace Busline.Bench.Micro;

/// <summary>A steady driving frame: the city bus with the on-screen pedal held, the steering keys swinging and the brake tapped.</summary>
public class VehicleBenchmarks
{
    private VehicleBench.Drive _drive = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _drive = new VehicleBench.Drive(0, 1f / 60f);
        var runtime = _drive.Runtime;
        var gas = _drive.Controls.Widgets.Gas;
        runtime.Input.SetMousePosition(runtime.Ui.CanvasToScreen(runtime.Ui.Layout(gas).Center));
        runtime.Input.SetMouseButton(0, true);
        _drive.Host.Seconds(3);
    }

    [Benchmark]
    public void DrivingFrame()
    {
        var input = _drive.Runtime.Input;
        bool right = _frame / 90 % 2 == 0;
        input.SetKey(Key.D, right);
        input.SetKey(Key.A, !right);
        input.SetKey(Key.S, _frame % 300 > 280);
        _frame++;
        _drive.Host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _drive.Dispose();
}
