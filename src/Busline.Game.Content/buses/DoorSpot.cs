namespace Busline.Game.Scenes;

/// <summary>A door opening in the right-hand side of a bus: its centre along the bus and its width, in metres.</summary>
public readonly record struct DoorSpot(float CentreZ, float Width);
