using Flipora.Engine.Core;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Flipora.Engine.Physics;

/// <summary>A circle; a non-uniform scale stretches it by the larger factor.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Copied] private float _radius = 50f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0, value);
            MarkShapeDirty();
        }
    }

    internal override void CreateShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var radius = MathF.Max(_radius * ScaleOf(toBody), ShapeLimits.MinLength) * PhysicsUnits.MetersPerUnit;
        shapes.Add(new CircleShape(radius, 1f) { Position = PhysicsUnits.ToPhysics(Apply(toBody, Offset)) });
    }

    /// <summary>Resizes the live circle in place when only the scale changed, sparing a rebuild while the ball grows or shrinks.</summary>
    internal bool TryResize(in Matrix3x2 toBody)
    {
        if (Fixtures.Count != 1 || Fixtures[0].Shape is not CircleShape circle)
        {
            return false;
        }
        circle.Radius = MathF.Max(_radius * ScaleOf(toBody), ShapeLimits.MinLength) * PhysicsUnits.MetersPerUnit;
        circle.Position = PhysicsUnits.ToPhysics(Apply(toBody, Offset));
        return true;
    }
}
