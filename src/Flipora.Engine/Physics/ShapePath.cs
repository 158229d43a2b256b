using System.Numerics;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Flipora.Engine.Physics;

/// <summary>The points of a polyline or outline collider as the physics engine takes them.</summary>
internal static class ShapePath
{
    /// <summary>
    /// The points, shifted by <paramref name="offset"/>, placed by <paramref name="toBody"/> and in physics units, each
    /// dropped that lies nearer than <see cref="ShapeLimits.MinEdge"/> to the one kept before it.
    /// </summary>
    public static Vertices Build(in Matrix3x2 toBody, Vector2[] points, Vector2 offset)
    {
        var path = new Vertices(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            var p = PhysicsUnits.ToPhysics(Collider2D.Apply(toBody, points[i] + offset));
            if (path.Count > 0 && IsNear(path[^1], p))
            {
                continue;
            }
            path.Add(p);
        }
        return path;
    }

    public static bool IsNear(AVector2 a, AVector2 b)
    {
        var min = ShapeLimits.MinEdge * PhysicsUnits.MetersPerUnit;
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return dx * dx + dy * dy < min * min;
    }
}
