using Busline.Engine;

namespace Busline.Vehicle;

/// <summary>A wheel of the model that the controller turns: it spins with the distance rolled and, at the front, steers.</summary>
public sealed record WheelVisual(SceneObject Pivot, bool Steers, float Radius);
