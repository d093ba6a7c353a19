/*
 * Stores a corner and a size, from which corners, centre and hit test are computed.
 */
using System.Numerics;

namespace Septet.Engine.Rendering;

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>
    /// All edges are inclusive, so a zero-size rectangle still contains its own corner.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
