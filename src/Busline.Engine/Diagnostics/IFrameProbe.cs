namespace Busline.Engine;

/// <summary>
/// Told when the costly parts of a frame begin and end, for a frame inspector that times them. The engine keeps
/// no clock of its own: the host that wants the figures brings one, and a runtime without a probe pays nothing.
/// </summary>
public interface IFrameProbe
{
    void Began(FramePhase phase);
    void Ended(FramePhase phase);
}
