/*
 * Builds, once in Awake, two stretched sprites for each stretch between neighbouring points of the
 * object's edge colliders: a wide glow and, one sorting order above it, the rail itself. The new
 * objects are children placed in local coordinates, so they follow this object when it moves.
 * Points, widths and sprites are read only at that time; changing them later does not alter the
 * pieces already made.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Table;

/// <summary>Draws the edge colliders of its object as glossy rails, so the walls the ball meets are the walls the player sees.</summary>
public sealed class RailRenderer : Behaviour
{
    public float Width = 6f;
    public Sprite? Rail;
    public Sprite? Glow;
    public Color Color = Color.White;
    public int SortingOrder = 1;

    protected override void Awake()
    {
        var edges = new List<EdgeCollider2D>();
        GameObject.GetComponents(edges);
        foreach (var edge in edges)
        {
            var points = edge.Points;
            // A loop has one more segment, from the last point back to the first: 4 points give 4
            // segments, or 3 when open.
            var count = edge.Loop ? points.Length : points.Length - 1;
            for (var i = 0; i < count; i++)
            {
                var a = points[i] + edge.Offset;
                var b = points[(i + 1) % points.Length] + edge.Offset;
                AddSegment(a, b, Width * 3f, Glow, SortingOrder);
                AddSegment(a, b, Width, Rail, SortingOrder + 1);
            }
        }
    }

    private void AddSegment(Vector2 a, Vector2 b, float width, Sprite? sprite, int order)
    {
        if (sprite is null)
        {
            return;
        }
        var d = b - a;
        var length = d.Length();
        // Points that coincide give no direction to turn the sprite to.
        if (length < 1e-3f)
        {
            return;
        }
        var go = new GameObject("Rail");
        go.Transform.SetParent(Transform, false);
        var middle = (a + b) / 2;
        go.Transform.LocalPosition = new Vector3(middle, 0);
        go.Transform.LocalAngle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        // Each segment overlaps the next by half the width, so joints show no gaps.
        go.Transform.LocalScale = new Vector3((length + width * 0.5f) / sprite.Size.X, width / sprite.Size.Y, 1);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = Color;
        renderer.SortingOrder = order;
    }
}
