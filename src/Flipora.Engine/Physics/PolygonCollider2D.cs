using Flipora.Engine.Core;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Flipora.Engine.Physics;

/// <summary>A filled polygon given by its outline in either winding; a concave outline is split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [Copied] private Vector2[] _points = [];

    /// <summary>The outline in local units. The array is copied both ways; assign a new one to change the shape.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            // Null is stored as an empty outline, which later yields no shapes.
            _points = value is null ? [] : (Vector2[])value.Clone();
            MarkShapeDirty();
        }
    }

    public int PointCount => _points.Length;

    internal override void CreateShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var outline = ShapePath.Build(toBody, _points, Offset);
        if (outline.Count > 1 && ShapePath.IsNear(outline[0], outline[^1]))
        {
            outline.RemoveAt(outline.Count - 1);
        }
        if (outline.Count < 3 || MathF.Abs(outline.GetSignedArea()) < 1e-10f)
        {
            return;
        }
        outline.ForceCounterClockWise();
        if (outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && outline.IsConvex())
        {
            shapes.Add(new PolygonShape(outline, 1f));
            return;
        }
        foreach (var piece in Decompose(outline))
        {
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > 1e-10f)
            {
                shapes.Add(new PolygonShape(piece, 1f));
            }
        }
    }

    /// <summary>
    /// A failure in the ear-clipping fallback is not caught and reaches the caller of CreateShapes.
    /// </summary>
    private static List<Vertices> Decompose(Vertices outline)
    {
        try
        {
            return Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception)
        {
            // Bayazit gives fewer pieces but rejects some outlines that ear clipping still handles.
            return Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Earclip, true, 0.001f, true);
        }
    }
}
