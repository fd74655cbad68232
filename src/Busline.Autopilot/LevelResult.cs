namespace Busline.Game.Autopilot;

/// <summary>
/// One played attempt at a level: won or lost, the simulated seconds from the level's start to its end panel,
/// the countdown left at that moment, the farthest the bus strayed from its routes (metres, rear axle from the
/// lane's centre line), and why a lost attempt was lost.
/// </summary>
public sealed record LevelResult(int Level, bool Won, float Seconds, float CountdownLeft, float MaxOffRoute, string? Reason = null)
{
    public override string ToString() => Won
        ? $"level {Level} won in {Seconds:0.0} s, {CountdownLeft:0.0} s of the countdown left, at most {MaxOffRoute:0.00} m off the route"
        : $"level {Level} lost after {Seconds:0.0} s: {Reason}";
}
