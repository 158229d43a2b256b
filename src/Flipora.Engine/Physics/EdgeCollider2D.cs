using Flipora.Engine.Core;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Flipora.Engine.Physics;

/// <summary>
/// A polyline wall, built as one chain so a ball rolls across its joints without catching; with <see cref="Loop"/> the
/// last point joins the first. It has no inside: a body that starts within a loop stays there.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    [Copied] private Vector2[] _points = [new(-50, 0), new(50, 0)];
    [Copied] private bool _loop;

    /// <summary>The polyline in local units. The array is copied both ways; assign a new one to change the shape.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            _points = value is null ? [] : (Vector2[])value.Clone();
            MarkShapeDirty();
        }
    }

    public int PointCount => _points.Length;

    /// <summary>Closes the polyline into a loop.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            MarkShapeDirty();
        }
    }

    internal override void CreateShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var line = new Vertices(_points.Length);
        var o = Offset;
        for (var i = 0; i < _points.Length; i++)
        {
            var p = PhysicsUnits.ToPhysics(Apply(toBody, _points[i] + o));
            if (line.Count > 0 && IsNear(line[^1], p))
            {
                continue;
            }
            line.Add(p);
        }
        if (_loop && line.Count > 2 && IsNear(line[0], line[^1]))
        {
            line.RemoveAt(line.Count - 1);
        }
        if (line.Count < 2)
        {
            return;
        }
        if (line.Count == 2)
        {
            shapes.Add(new EdgeShape(line[0], line[1]));
            return;
        }
        shapes.Add(new ChainShape(line, _loop && line.Count > 2));
    }

    private static bool IsNear(AVector2 a, AVector2 b)
    {
        var min = ShapeLimits.MinEdge * PhysicsUnits.MetersPerUnit;
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return dx * dx + dy * dy < min * min;
    }
}
