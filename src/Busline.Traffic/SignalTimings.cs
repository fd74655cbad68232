namespace Busline.Traffic;

/// <summary>
/// One fixed cycle for every junction: the first group of approaches has green, amber, then all red; then the
/// second group the same; then every car has red while people cross all the arms at once, so no car ever turns
/// into people on a crossing at a junction. Amber is long enough that a car at the town's speed that is too
/// close to stop comfortably still reaches the line before red.
/// </summary>
public sealed record SignalTimings(float Green = 14f, float Amber = 4.2f, float AllRed = 1.5f, float Walk = 12f)
{
    public float Half => Green + Amber + AllRed;

    public float Cycle => 2 * Half + Walk;

    /// <summary>Whether people may cross the junction's arms now, and the seconds of that left.</summary>
    public bool Walking(float time, float offset, out float remaining)
    {
        float t = (time - offset) % Cycle;
        if (t < 0)
            t += Cycle;
        remaining = Cycle - t;
        return t >= 2 * Half;
    }

    /// <summary>The light a group shows at a time, and the seconds that light has left.</summary>
    public SignalLight Light(float time, float offset, int group, out float remaining)
    {
        float t = (time - offset - group * Half) % Cycle;
        if (t < 0)
            t += Cycle;
        if (t < Green)
        {
            remaining = Green - t;
            return SignalLight.Green;
        }
        if (t < Green + Amber)
        {
            remaining = Green + Amber - t;
            return SignalLight.Amber;
        }
        remaining = Cycle - t;
        return SignalLight.Red;
    }
}
