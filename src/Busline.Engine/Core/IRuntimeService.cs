namespace Busline.Engine;

/// <summary>A platform part that ticks every frame, also while the game is suspended (ad networks, for example).</summary>
public interface IRuntimeService
{
    void Tick(Runtime runtime, float realDelta);
}
