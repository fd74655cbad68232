namespace Busline.Engine;

/// <summary>What a sequence yields: a wait in seconds of scaled time, or (null or <see cref="NextFrame"/>) one frame.</summary>
public sealed class Wait
{
    private Wait(float seconds) => Seconds = seconds;

    public float Seconds { get; }
    public bool IsFrame => Seconds < 0;

    public static readonly Wait NextFrame = new(-1f);

    /// <summary>A wait of scaled seconds; a negative wait is over at the next pass, a NaN one is a script fault.</summary>
    public static Wait ForSeconds(float seconds)
    {
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A wait needs a number of seconds.");
        return new(Math.Max(0f, seconds));
    }
}
