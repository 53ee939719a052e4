using System.Numerics;

namespace Coachline.Engine;

/// <summary>An axis-aligned rectangle: top-left corner, width and height.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
}
