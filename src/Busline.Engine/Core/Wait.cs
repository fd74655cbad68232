namespace Busline.Engine;

/// <summary>What a sequence yields: a wait in seconds of scaled time, or (null or <see cref="NextFrame"/>) one frame.</summary>
public sealed class Wait
{
    private Wait(float seconds) => Seconds = seconds;

    public float Seconds { get; }
    public bool IsFrame => Seconds < 0;

    public static readonly Wait NextFrame = new(-1f);

    public static Wait ForSeconds(float seconds) => new(Math.Max(0f, seconds));
}
