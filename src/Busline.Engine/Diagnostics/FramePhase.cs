namespace Busline.Engine;

/// <summary>The parts of a frame an <see cref="IFrameProbe"/> hears about.</summary>
public enum FramePhase
{
    /// <summary>The whole of <see cref="Runtime.Step"/>.</summary>
    Step,
    /// <summary>All of the frame's physics steps, entry points and contacts included.</summary>
    Physics,
}
