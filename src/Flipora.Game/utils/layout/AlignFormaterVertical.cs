/*
 * Measures the visible children, turns the vertical alignment into a starting y and places each
 * child below the one before. Init fills the margin lookup that GetHeight and RefreshPosition both
 * read through Margins, so both count the same heights. Positions are meant for children anchored
 * at the container's top, so y runs from 0 downwards into negative values. RefreshPosition also
 * hands back the measured height, which Relayout ignores.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;

namespace Flipora.Game.Utils;

/// <summary>Stacks child rectangles in a column inside the container, skipping hidden ones, with a fixed gap, aligned top, centred or bottom.</summary>
public sealed class AlignFormaterVertical : LineLayout
{
    /// <summary>0 = left, 1 = centred, 2 = right.</summary>
    public int _AlignHorizontal = 1;

    /// <summary>0 = top, 1 = centred, 2 = bottom.</summary>
    public int _AlignVertical = 1;

    private readonly Dictionary<RectTransform, MarginVertical> m_MarginTransform = new();

    protected override void OnDestroy()
    {
        if (_Transforms is not null)
        {
            foreach (var child in _Transforms)
            {
                child?.GameObject.GetComponent<DynamicTextFormater>().DestroySave();
            }
        }
        foreach (var marker in m_MarginTransform.Values)
        {
            marker.DestroySave();
        }
    }

    public override void Init()
    {
        m_MarginTransform.Clear();
        if (_Transforms is null || !_MarginFormat)
        {
            return;
        }
        foreach (var child in _Transforms)
        {
            if (child is not null)
            {
                // A marker already on the child is reused, so its margins survive a repeated Init.
                m_MarginTransform[child] = child.GameObject.GetComponent<MarginVertical>() ?? child.GameObject.AddComponent<MarginVertical>();
            }
        }
    }

    /// <summary>For set-up: takes the container's direct child rectangles, top to bottom, anchors them at its top-left, then <see cref="Init"/>.</summary>
    public void AutoSelect() => SelectChildren(static (a, b) => b.AnchoredPosition.Y.CompareTo(a.AnchoredPosition.Y));

    protected override void Relayout() => RefreshPosition();

    /// <summary>Runs the layout; returns the height the visible children take (0 without a container or a child list).</summary>
    public float RefreshPosition()
    {
        if (m_ParentTransform is null || _Transforms is null)
        {
            return 0;
        }
        var height = GetHeight();
        var container = m_ParentTransform.Size;
        // A stack 160 high in a container of 300 starts at 0, -70 or -140. One taller than its
        // container gets a positive start when centred or bottom-aligned, and so reaches above the
        // top.
        var q = _AlignVertical switch
        {
            0 => 0f,
            1 => -(container.Y - height) / 2f,
            2 => -(container.Y - height),
            _ => float.NaN,
        };
        // An unknown vertical alignment moves nothing, yet the height is still returned.
        if (float.IsNaN(q))
        {
            return height;
        }
        foreach (var child in _Transforms)
        {
            if (!Visible(child))
            {
                continue;
            }
            var size = child.SizeDelta;
            var (top, bottom) = Margins(child);
            // q is the top edge of the child's slot and the position is its centre, half a height
            // lower: from -70, heights 50 and 100 with a gap of 10 give -95 and -180.
            var y = q - (size.Y / 2 + top) + _ShiftY;
            var x = _AlignHorizontal switch
            {
                2 => container.X - size.X / 2,
                1 => container.X / 2,
                0 => size.X / 2,
                _ => 0f,
            } + _ShiftX;
            child.AnchoredPosition = new Vector2(x, y);
            q -= size.Y + (_MarginFormat ? top + bottom : 0) + _Space;
        }
        return height;
    }

    public float GetHeight()
    {
        if (_Transforms is null)
        {
            return 0;
        }
        var height = 0f;
        var visible = 0;
        foreach (var child in _Transforms)
        {
            if (!Visible(child))
            {
                continue;
            }
            visible++;
            var (top, bottom) = Margins(child);
            height += child.SizeDelta.Y + (_MarginFormat ? top + bottom : 0);
        }
        if (_Space != 0)
        {
            // One gap fewer than there are visible children; Max stops an empty column from
            // counting minus one gap.
            height += _Space * Math.Max(0, visible - 1);
        }
        return height;
    }

    /// <summary>
    /// Margins are zero when formatting is off or the child is not in the lookup, as after it was
    /// added without a new Init.
    /// </summary>
    private (float Top, float Bottom) Margins(RectTransform child) =>
        _MarginFormat && m_MarginTransform.TryGetValue(child, out var m) ? (m._Top, m._Bottom) : (0f, 0f);
}
