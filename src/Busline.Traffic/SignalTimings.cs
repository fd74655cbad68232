namespace Busline.Traffic;

/// <summary>
/// One fixed cycle for every junction: the first group of approaches has green, amber, then all red; then the
/// second group the same. Amber is long enough that a car at the town's speed that is too close to stop
/// comfortably still reaches the line before red.
/// </summary>
public sealed record SignalTimings(float Green = 16f, float Amber = 4.5f, float AllRed = 2f)
{
    public float Half => Green + Amber + AllRed;

    public float Cycle => 2 * Half;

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
