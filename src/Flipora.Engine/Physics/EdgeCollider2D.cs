using Flipora.Engine.Core;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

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
        var line = ShapePath.Build(toBody, _points, Offset);
        if (_loop && line.Count > 2 && ShapePath.IsNear(line[0], line[^1]))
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
}
