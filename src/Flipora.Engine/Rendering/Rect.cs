/*
 * Stores only the minimum corner and size and derives the other edges and points on demand.
 */
using System.Numerics;

namespace Flipora.Engine.Rendering;

/// <summary>An axis-aligned rectangle from its minimum corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Inclusive of the minimum edges, exclusive of the maximum ones.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>
    /// Strict comparisons, so rectangles that merely share an edge do not overlap: x from 0 to 10
    /// against 10 to 20 gives false.
    /// </summary>
    public bool Overlaps(Rect other) => other.X < XMax && other.XMax > X && other.Y < YMax && other.YMax > Y;

    public Rect Intersect(Rect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Min(Max, other.Max);
        // Raising max to at least min gives disjoint rectangles a zero size, not a negative one.
        return FromMinMax(min, Vector2.Max(min, max));
    }
}
