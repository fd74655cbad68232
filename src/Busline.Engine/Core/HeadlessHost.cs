namespace Busline.Engine;

/// <summary>Steps a runtime without a window, at a fixed frame time, so a test can play a minute of game in milliseconds.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(Runtime runtime, float frameTime = 1f / 60f)
    {
        Runtime = runtime;
        FrameTime = frameTime;
    }

    public Runtime Runtime { get; }
    public float FrameTime { get; set; }

    public void Frame() => Runtime.Step(FrameTime);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Step(FrameTime);
    }

    /// <summary>Steps frames until the given real seconds have passed.</summary>
    public void Seconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        Frames(frames);
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the limit.</summary>
    public bool Until(Func<bool> condition, float maxSeconds = 120f)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Runtime.Step(FrameTime);
        }
        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
