using System.Numerics;

namespace Busline.Engine;

/// <summary>An axis-aligned rectangle: X, Y of its top-left corner, then its width and height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static readonly RectF Unit = new(0, 0, 1, 1);
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
