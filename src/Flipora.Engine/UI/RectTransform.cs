using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Engine.UI;

/// <summary>
/// The transform of an interface rectangle. Its size is the parent rectangle's span between the anchors plus <see cref="SizeDelta"/>;
/// its pivot sits at the anchor reference point plus <see cref="AnchoredPosition"/>. Children keep their anchored positions when this
/// rectangle changes, so stretched and corner-anchored children follow it.
/// </summary>
public sealed class RectTransform : Transform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);
    [Copied] private Vector2 _anchorMin = Half;
    [Copied] private Vector2 _anchorMax = Half;
    [Copied] private Vector2 _pivot = Half;
    [Copied] private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _captured;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Reshape(value, _anchorMax, _pivot);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Reshape(_anchorMin, value, _pivot);
    }

    /// <summary>The point of the rectangle the position places, (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Reshape(_anchorMin, _anchorMax, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            CaptureDescendants();
            _sizeDelta = value;
            RestoreDescendants();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference();
        }
        set => SetAnchoredPosition(value);
    }

    /// <summary>The rectangle in its own space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => ParentRect().Size * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) => Reshape(min, max, _pivot);

    /// <summary>Changes the anchors and the pivot; the rectangle keeps its anchored position, and its children theirs.</summary>
    private void Reshape(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var own = AnchoredPosition;
        CaptureDescendants();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        SetAnchoredPosition(own);
        RestoreDescendants();
    }

    /// <summary>Stretches the rectangle over its parent (anchors at the corners, no size delta, centred).</summary>
    public void Stretch()
    {
        CaptureDescendants();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = Half;
        _sizeDelta = Vector2.Zero;
        SetAnchoredPosition(Vector2.Zero);
        RestoreDescendants();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Whether a world point falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inverse))
        {
            return false;
        }
        var local = Vector2.Transform(world, inverse);
        var r = Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    protected internal override void CopyFrom(Transform source)
    {
        base.CopyFrom(source);
        if (source is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _sizeDelta = r._sizeDelta;
        }
    }

    private Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    private Vector2 AnchorReference()
    {
        var parent = ParentRect();
        return parent.Min + parent.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    private void SetAnchoredPosition(Vector2 value)
    {
        var reference = AnchorReference() + value;
        LocalPosition = new Vector3(reference, LocalPosition.Z);
    }

    private void CaptureDescendants()
    {
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child._captured = child.AnchoredPosition;
                child.CaptureDescendants();
            }
        }
    }

    private void RestoreDescendants()
    {
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child.SetAnchoredPosition(child._captured);
                child.RestoreDescendants();
            }
        }
    }
}
