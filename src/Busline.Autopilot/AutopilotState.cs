namespace Busline.Game.Autopilot;

/// <summary>How the autopilot's run stands: levels won and lost so far, and whether (and why) it has stopped.</summary>
public sealed class AutopilotState
{
    private readonly List<LevelResult> _results = new();

    public bool Finished { get; private set; }
    public int LevelsWon { get; private set; }
    public int LevelsLost { get; private set; }

    /// <summary>Why the run stopped short; null while it runs and after a run that won every level asked for.</summary>
    public string? Failure { get; private set; }

    public IReadOnlyList<LevelResult> Results => _results;

    public bool Succeeded => Finished && Failure == null;

    internal void Add(LevelResult result)
    {
        _results.Add(result);
        if (result.Won) LevelsWon++;
        else LevelsLost++;
    }

    internal void Finish(string? failure)
    {
        if (Finished) return;
        Finished = true;
        Failure = failure;
    }

    public override string ToString() =>
        $"{LevelsWon} won, {LevelsLost} lost" + (Finished ? Failure == null ? ", finished" : $", stopped: {Failure}" : ", running");
}
