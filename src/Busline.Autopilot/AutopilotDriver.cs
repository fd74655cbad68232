using Busline.Engine;

namespace Busline.Game.Autopilot;

/// <summary>
/// The program's side of the autopilot: it runs the game's autopilot before every frame, and once that has
/// finished prints a line per level played and a summary, and ends the program with 0 if every level asked for
/// was won, 1 otherwise.
/// </summary>
public sealed class AutopilotDriver : IFrameDriver
{
    public const int FailureExitCode = 1;

    private readonly TextWriter _report;
    private bool _reported;

    public AutopilotDriver(AutopilotOptions options, TextWriter report)
    {
        Pilot = new Autopilot(options);
        _report = report;
    }

    public Autopilot Pilot { get; }
    public AutopilotState State => Pilot.State;

    public int ExitCode => State.Succeeded ? 0 : FailureExitCode;

    public bool BeforeStep(Runtime runtime)
    {
        Pilot.BeforeStep(runtime);
        if (!State.Finished) return true;
        Report();
        return false;
    }

    private void Report()
    {
        if (_reported) return;
        _reported = true;
        foreach (var r in State.Results) _report.WriteLine("autopilot: " + r);
        _report.WriteLine(State.Succeeded
            ? $"autopilot: all {State.LevelsWon} levels won"
            : $"autopilot: failed: {State.Failure}");
        _report.Flush();
    }
}
