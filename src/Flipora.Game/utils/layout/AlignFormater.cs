/*
 * Works in two stages: Init builds lookups from each child to its text wrapper and marker
 * components, then RefreshPosition measures the row, picks a starting x and lets Align place the
 * children from there. GetTotalWidth and Align have to count widths, margins and gaps in the same
 * way, or centred and right-aligned rows drift off their place. Init has to run again after the
 * child list changes, since a child missing from the lookups counts at its full width without
 * margins.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;

namespace Flipora.Game.Utils;

/// <summary>
/// Lines up child rectangles in a row inside the container, skipping hidden ones, with a fixed gap, aligned left, centred or right.
/// Text children can count the width their text needs, so an icon stays snug against a number of any length. Positions are
/// the children's anchored positions with their anchors at the container's top-left corner.
/// </summary>
public sealed class AlignFormater : LineLayout
{
    public bool _DynamicText;
    public bool _CenterAlign;

    /// <summary>0 = left, 1 = centred, 2 = right.</summary>
    public int _Align = 1;

    /// <summary>
    /// The two text maps are chained: child to wrapper, then wrapper to marker. TextWrapper
    /// compares by reference, so the second lookup works only with the instance stored in the
    /// first.
    /// </summary>
    private readonly Dictionary<RectTransform, TextWrapper> m_TextTransform = new();
    private readonly Dictionary<TextWrapper, DynamicTextFormater> m_TextDinamicTransform = new();
    private readonly Dictionary<RectTransform, MarginFormater> m_MarginTransform = new();

    protected override void OnDestroy()
    {
        foreach (var marker in m_TextDinamicTransform.Values)
        {
            marker.DestroySave();
        }
        foreach (var marker in m_MarginTransform.Values)
        {
            marker.DestroySave();
        }
    }

    public override void Init()
    {
        m_TextTransform.Clear();
        m_TextDinamicTransform.Clear();
        m_MarginTransform.Clear();
        if (_Transforms is null)
        {
            return;
        }
        foreach (var child in _Transforms)
        {
            if (child is null)
            {
                continue;
            }
            var text = child.GameObject.GetComponent<Text>();
            if (text is not null)
            {
                var wrapper = new TextWrapper(text);
                m_TextTransform[child] = wrapper;
                var marker = child.GameObject.GetComponent<DynamicTextFormater>();
                // An existing marker is kept whatever the setting, so its own choice stays; a new
                // one is added only when dynamic text is on.
                if (marker is null && _DynamicText)
                {
                    marker = child.GameObject.AddComponent<DynamicTextFormater>();
                }
                if (marker is not null)
                {
                    m_TextDinamicTransform[wrapper] = marker;
                }
            }
            if (_MarginFormat)
            {
                m_MarginTransform[child] = child.GameObject.GetComponent<MarginFormater>() ?? child.GameObject.AddComponent<MarginFormater>();
            }
        }
    }

    /// <summary>For set-up: takes the container's direct child rectangles, left to right, anchors them at its top-left, then <see cref="Init"/>.</summary>
    public void AutoSelect() => SelectChildren(static (a, b) => a.AnchoredPosition.X.CompareTo(b.AnchoredPosition.X));

    protected override void Relayout() => RefreshPosition();

    public void RefreshPosition()
    {
        if (m_ParentTransform is null || _Transforms is null)
        {
            return;
        }
        // In a container 300 wide, a row of 160 starts at 0, 70 or 140. Any other alignment gives
        // NaN, which leaves the children where they are.
        var start = _Align switch
        {
            0 => 0f,
            1 => (m_ParentTransform.Size.X - GetTotalWidth()) / 2f,
            2 => m_ParentTransform.Size.X - GetTotalWidth(),
            _ => float.NaN,
        };
        if (!float.IsNaN(start))
        {
            Align(start);
        }
    }

    /// <summary>The width of the visible children with their gaps (and margins).</summary>
    public float GetTotalWidth()
    {
        if (_Transforms is null)
        {
            return 0;
        }
        var width = 0f;
        var visible = 0;
        foreach (var child in _Transforms)
        {
            if (!Visible(child))
            {
                continue;
            }
            visible++;
            if (MeasuredText(child) is { } wrapper)
            {
                // A best-fit text gets its resolved size written back as FontSize before it is
                // measured, so this measuring method also changes the child.
                if (wrapper.Text is { ResizeTextForBestFit: true } text)
                {
                    text.FontSize = text.ResolvedFontSize;
                }
                // The text's box is the upper limit: a text needing 200 in a box of 160 counts as
                // 160.
                width += MathF.Min(wrapper.GetPreferredWidth(), child.SizeDelta.X);
            }
            else
            {
                width += child.SizeDelta.X;
            }
            if (_MarginFormat && m_MarginTransform.TryGetValue(child, out var margin))
            {
                width += margin._Left + margin._Right;
            }
        }
        // Gaps lie only between visible children, so three have two; Max keeps an empty row from
        // counting a negative gap.
        return width + _Space * Math.Max(0, visible - 1);
    }

    /// <summary>Places the visible children from the pointer on, left to right.</summary>
    public void Align(float pointerStart)
    {
        if (_Transforms is null)
        {
            return;
        }
        var p = pointerStart;
        foreach (var child in _Transforms)
        {
            if (!Visible(child))
            {
                continue;
            }
            var w = child.SizeDelta.X;
            var left = 0f;
            var right = 0f;
            if (_MarginFormat && m_MarginTransform.TryGetValue(child, out var margin))
            {
                left = margin._Left;
                right = margin._Right;
            }
            float a;
            float x;
            if (MeasuredText(child) is { } wrapper)
            {
                a = MathF.Min(wrapper.GetPreferredWidth(), w);
                // The box keeps its full width and is moved so that the text itself starts at p +
                // left. With a box of 160, text 40 wide and p + left at 0, the box centre lands on
                // 80, 20 or -40 for left, centred or right text, and the text covers 0 to 40 each
                // time.
                x = GetTextAlignment(wrapper) switch
                {
                    0 => p + left + w / 2,
                    1 => p + left + a / 2,
                    _ => p + left + a - w / 2,
                };
            }
            else
            {
                a = w;
                x = p + left + w / 2;
            }
            // The shift goes on the position, not the pointer, so it moves the row evenly instead
            // of adding up.
            x += _ShiftX;
            var y = _CenterAlign ? _ShiftY : child.AnchoredPosition.Y;
            child.AnchoredPosition = new Vector2(x, y);
            // With widths 50 and 100, a gap of 10 and a start of 70, the centres are 95 and 180.
            p += a + (_MarginFormat ? left + right : 0) + _Space;
        }
    }

    /// <summary>0 for a left-aligned text, 1 centred, 2 right-aligned.</summary>
    public int GetTextAlignment(TextWrapper textWrapper) => textWrapper.Text?.Alignment switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 2,
        _ => 1,
    };

    /// <summary>
    /// Null means the child counts at its full box width: dynamic text is off, it has no text or
    /// marker, or its marker switches measuring off.
    /// </summary>
    private TextWrapper? MeasuredText(RectTransform child) =>
        _DynamicText && m_TextTransform.TryGetValue(child, out var wrapper)
        && m_TextDinamicTransform.TryGetValue(wrapper, out var marker) && marker._DynamicTextSize
            ? wrapper
            : null;
}
