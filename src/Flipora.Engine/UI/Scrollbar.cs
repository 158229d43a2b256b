using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Signals;

namespace Flipora.Engine.UI;

/// <summary>
/// A value from 0 to 1 shown by a handle sliding along the bar. The handle's anchors are set from the value and <see cref="Size"/>, so
/// the handle should be a child of a rectangle that spans the bar. Dragging the bar moves the value.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    [Copied] private float _value;
    [Copied] private float _size = 0.2f;
    [Copied] private RectTransform? _handleRect;
    [Copied] private ScrollbarDirection _direction;

    public Signal<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The handle's share of the bar's length, 0..1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateHandle();
        }
    }

    public ScrollbarDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateHandle();
        }
    }

    /// <summary>When above 1, the value snaps to this many evenly spaced steps.</summary>
    [field: Copied]
    public int NumberOfSteps { get; set; }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateHandle();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsActiveAndEnabled && IsInteractable())
        {
            MoveTo(e.Position);
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            MoveTo(e.Position);
        }
    }

    public void OnEndDrag(PointerEvent e)
    {
    }

    private bool Vertical => _direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;

    private bool Reversed => _direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        value = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
        if (NumberOfSteps > 1)
        {
            value = MathF.Round(value * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        }
        if (value == _value)
        {
            return;
        }
        _value = value;
        UpdateHandle();
        if (notify)
        {
            OnValueChanged.Dispatch(value);
        }
    }

    /// <summary>Puts the handle's centre under the screen point, as far as the bar allows.</summary>
    private void MoveTo(Vector2 screen)
    {
        if (Transform is not RectTransform bar || UIEventSystem.CanvasOf(GameObject) is not { } canvas)
        {
            return;
        }
        Matrix3x2.Invert(bar.LocalToWorld * canvas.WorldToScreenMatrix, out var inverse);
        var local = Vector2.Transform(screen, inverse);
        var rect = bar.Rect;
        var length = Vertical ? rect.Height : rect.Width;
        var travel = length * (1 - _size);
        if (travel <= 0)
        {
            return;
        }
        var along = Vertical ? local.Y - rect.Y : local.X - rect.X;
        var t = (along - length * _size / 2) / travel;
        Set(Reversed ? 1 - t : t, true);
    }

    private void UpdateHandle()
    {
        if (_handleRect is null)
        {
            return;
        }
        var start = (Reversed ? 1 - _value : _value) * (1 - _size);
        var min = _handleRect.AnchorMin;
        var max = _handleRect.AnchorMax;
        if (Vertical)
        {
            _handleRect.SetAnchors(new Vector2(min.X, start), new Vector2(max.X, start + _size));
        }
        else
        {
            _handleRect.SetAnchors(new Vector2(start, min.Y), new Vector2(start + _size, max.Y));
        }
    }
}
