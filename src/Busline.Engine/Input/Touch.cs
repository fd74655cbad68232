using System.Numerics;

namespace Busline.Engine;

/// <summary>One finger on the screen: its id, its position in screen pixels and its movement since the last frame.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta);
