/*
 * Builds one four-cornered polygon from a size, an offset and an edge radius. The setters store a
 * non-negative value and mark the shape dirty; CreateShapes reads the stored values when the
 * collider's shapes are made again.
 */
using Flipora.Engine.Core;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Flipora.Engine.Physics;

/// <summary>A rectangle, optionally with rounded corners (<see cref="EdgeRadius"/> grows it outwards).</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Copied] private Vector2 _size = new(100, 100);
    [Copied] private float _edgeRadius;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
            MarkShapeDirty();
        }
    }

    public float EdgeRadius
    {
        get => _edgeRadius;
        set
        {
            _edgeRadius = MathF.Max(0, value);
            MarkShapeDirty();
        }
    }

    internal override void CreateShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        // Each side is raised to MinLength before halving, so Size may be stored as zero. A 100 x
        // 40 box above that floor gives halves of 50 and 20.
        var half = new Vector2(MathF.Max(_size.X, ShapeLimits.MinLength), MathF.Max(_size.Y, ShapeLimits.MinLength)) * 0.5f;
        var o = Offset;
        var vertices = new Vertices(4)
        {
            PhysicsUnits.ToPhysics(Apply(toBody, o + new Vector2(-half.X, -half.Y))),
            PhysicsUnits.ToPhysics(Apply(toBody, o + new Vector2(half.X, -half.Y))),
            PhysicsUnits.ToPhysics(Apply(toBody, o + new Vector2(half.X, half.Y))),
            PhysicsUnits.ToPhysics(Apply(toBody, o + new Vector2(-half.X, half.Y))),
        };
        // A mirroring scale in toBody reverses the corner order, so the winding is restored before
        // the polygon is made.
        vertices.ForceCounterClockWise();
        var shape = new PolygonShape(vertices, 1f);
        if (_edgeRadius > 0)
        {
            shape.Radius = _edgeRadius * ScaleOf(toBody) * PhysicsUnits.MetersPerUnit;
        }
        shapes.Add(shape);
    }
}
