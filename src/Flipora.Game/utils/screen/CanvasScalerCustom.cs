using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;
using Flipora.Engine.Signals;
using Flipora.Engine.UI;

namespace Flipora.Game.Utils;

/// <summary>
/// Fits an overlay canvas of a fixed reference size to the window with one factor, so the interface is never stretched out of shape;
/// the margins where the window's aspect differs are covered by border bars. Strips at the top and bottom can be kept clear, and a
/// change between portrait and landscape windows is reported.
/// </summary>
public sealed class CanvasScalerCustom : Behaviour
{
    public const float DEFAULT_WIDTH = 960;
    public const float DEFAULT_HEIGHT = 540;

    public const int Portrait = 1;
    public const int Landscape = 3;

    public Canvas? _Canvas;
    public Camera? _Camera;
    public float _RefrenceWidth = DEFAULT_WIDTH;
    public float _RefrenceHeight = DEFAULT_HEIGHT;
    public float _ShiftYTop;
    public float _ShiftYBottom;
    public float _MaximumAspectRatio = 2.3f;
    public float _MinimumAspectRatio = 1.5f;
    public bool _BlackBorder = true;

    /// <summary>The colour of the border bars; a themed dark colour reads as part of the game where plain black looks like a fault.</summary>
    public Color _BorderColor = new(0, 0, 0, 1);

    private bool _sideMarginsInUse;

    /// <summary>
    /// A screen fills the side margins itself (the in-table screen's side panels): no bars at the sides, which would cover it,
    /// as they cover everything else on the canvas. Takes effect at once, so no frame shows the one over the other.
    /// </summary>
    public bool SideMarginsInUse
    {
        get => _sideMarginsInUse;
        set
        {
            if (value != _sideMarginsInUse)
            {
                _sideMarginsInUse = value;
                Refresh();
            }
        }
    }

    /// <summary>The game's screens are laid out for portrait only: a landscape window then keeps the portrait reference and limits.</summary>
    public bool _PortraitLayoutOnly;

    public float _DefaultOffsetX;
    public float _DefaultOffsetY;
    public float _ShiftY;
    public float _CanvasScaleX = 1;
    public float _CanvasScaleY = 1;
    public float _ScreenWidth;
    public float _ScreenHeight;
    /// <summary>
    /// Starts at 0, which matches neither orientation constant, so the first Refresh dispatches the
    /// signal.
    /// </summary>
    public int _LastOrientation;

    public readonly Signal<int> SignalScreenOrientationChanged = new();

    private float m_LastRefrenceWidth, m_LastRefrenceHeight, m_LastShiftYTop, m_LastShiftYBottom, m_LastMaximumAspectRatio, m_LastMinimumAspectRatio;
    private Image? m_Top, m_Bottom, m_Left, m_Right;

    public static CanvasScalerCustom Instance => Runtime.Services.Get<CanvasScalerCustom>();

    protected override void Awake()
    {
        CopySettings();
        _Canvas ??= GetComponent<Canvas>();
        if (_Canvas is not null)
        {
            _Canvas.ScaleMode = CanvasScaleMode.Manual;
        }
    }

    protected override void Start() => Refresh();

    protected override void OnDestroy()
    {
        RemoveBars();
    }

    protected override void Update()
    {
        var screen = InputState.ScreenSize;
        // Refresh itself overwrites the reference size and the aspect limits, so a pass that
        // changes them causes one more on the next Update, after which the copies agree.
        // _BlackBorder, _PortraitLayoutOnly, _Canvas and _Camera are not compared; a change to
        // them shows at the next Refresh.
        if (m_LastRefrenceWidth != _RefrenceWidth || m_LastRefrenceHeight != _RefrenceHeight || m_LastShiftYTop != _ShiftYTop
            || m_LastShiftYBottom != _ShiftYBottom || m_LastMaximumAspectRatio != _MaximumAspectRatio || m_LastMinimumAspectRatio != _MinimumAspectRatio
            || screen.X != _ScreenWidth || screen.Y != _ScreenHeight)
        {
            CopySettings();
            Refresh();
        }
    }

    /// <summary>Lays the canvas out for the current window; called on the first frame and whenever the window or a setting changes.</summary>
    public void Refresh()
    {
        var screen = InputState.ScreenSize;
        float w = screen.X, h = screen.Y;
        _ScreenWidth = w;
        _ScreenHeight = h;
        // A square window counts as portrait. With _PortraitLayoutOnly a wide window takes the
        // portrait reference but is still reported as Landscape.
        if (w > h && !_PortraitLayoutOnly)
        {
            SetOrientation(960, 540, 2.5f, 1.666f, Landscape);
        }
        else
        {
            SetOrientation(540, 960, 0.7f, 0.5625f, w > h ? Landscape : Portrait);
        }
        if (_Camera is not null)
        {
            _Camera.OrthographicSize = h / 2;
        }
        // One factor both ways: the reference rectangle fits inside the usable area whole and keeps its shape.
        var usable = MathF.Max(h - _ShiftYBottom - _ShiftYTop, 1f);
        // With a 1200 by 540 window and no strips this gives min(1200 / 960, 540 / 540) = 1, so
        // the side offset is 120 and the vertical offset 0.
        var s = MathF.Min(w / _RefrenceWidth, usable / _RefrenceHeight);
        _CanvasScaleX = s;
        _CanvasScaleY = s;
        _DefaultOffsetX = (w - s * _RefrenceWidth) / 2;
        _DefaultOffsetY = (h - s * _RefrenceHeight) / 2;
        var o = _DefaultOffsetY;
        // A strip needs a shift only for the part that the centred margin o does not cover. In a
        // 540 by 1200 window with a top strip of 200, s is 1 and o is 120, so the shift is -80:
        // the canvas moves down 80, leaving 200 clear above it and 40 below.
        _ShiftY = MathF.Max(_ShiftYBottom - o, 0) - MathF.Max(_ShiftYTop - o, 0);
        if (_Canvas is not null)
        {
            _Canvas.ReferenceSize = new Vector2(_RefrenceWidth, _RefrenceHeight);
            _Canvas.Transform.LocalScale = new Vector3(s, s, s);
            _Canvas.Transform.LocalPosition = new Vector3(0, _ShiftY, 90);
        }
        if (_BlackBorder)
        {
            PlaceBars(w / s);
        }
        else
        {
            RemoveBars();
        }
    }

    private void SetOrientation(float width, float height, float maximum, float minimum, int orientation)
    {
        _RefrenceWidth = width;
        _RefrenceHeight = height;
        _MaximumAspectRatio = maximum;
        _MinimumAspectRatio = minimum;
        if (_LastOrientation != orientation)
        {
            // Listeners run in the middle of Refresh: the reference size and window size are
            // already new, but scale, offsets and shift still hold the previous layout.
            _LastOrientation = orientation;
            SignalScreenOrientationChanged.Dispatch(orientation);
        }
    }

    private void PlaceBars(float fw)
    {
        var s = _CanvasScaleY;
        var t = (_DefaultOffsetY - _ShiftY) / s;
        var b = (_DefaultOffsetY + _ShiftY) / s;
        var side = _DefaultOffsetX / _CanvasScaleX;
        var halfW = _RefrenceWidth / 2;
        var halfH = _RefrenceHeight / 2;
        PlaceBar(ref m_Top, "~Top", new Vector2(fw, t), new Vector2(0, t / 2 + halfH));
        PlaceBar(ref m_Bottom, "~Bottom", new Vector2(fw, b), new Vector2(0, -(b / 2 + halfH)));
        if (_sideMarginsInUse)
        {
            RemoveBar(ref m_Left);
            RemoveBar(ref m_Right);
            return;
        }
        PlaceBar(ref m_Left, "~Left", new Vector2(side, _RefrenceHeight), new Vector2(-(side / 2 + halfW), 0));
        PlaceBar(ref m_Right, "~Right", new Vector2(side, _RefrenceHeight), new Vector2(side / 2 + halfW, 0));
    }

    private void PlaceBar(ref Image? bar, string name, Vector2 size, Vector2 position)
    {
        if (MathF.Abs(size.X) < 0.0001f || MathF.Abs(size.Y) < 0.0001f)
        {
            RemoveBar(ref bar);
            return;
        }
        if (bar.IsNullOrDestroyed())
        {
            var go = GameObject.CreateWith<RectTransform>(name);
            go.Transform.SetParent(Transform, false);
            bar = go.AddComponent<Image>();
            bar.RaycastTarget = false;
        }
        bar!.Color = _BorderColor;
        var rt = bar.RectTransform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        // Drawn over everything else on the canvas.
        rt.SetAsLastSibling();
    }

    private void RemoveBars()
    {
        RemoveBar(ref m_Top);
        RemoveBar(ref m_Bottom);
        RemoveBar(ref m_Left);
        RemoveBar(ref m_Right);
    }

    private static void RemoveBar(ref Image? bar)
    {
        if (!bar.IsNullOrDestroyed())
        {
            EngineObject.Destroy(bar!.GameObject);
        }
        // Clearing the field lets PlaceBar build a new bar when the margin returns.
        bar = null;
    }

    private void CopySettings()
    {
        m_LastRefrenceWidth = _RefrenceWidth;
        m_LastRefrenceHeight = _RefrenceHeight;
        m_LastShiftYTop = _ShiftYTop;
        m_LastShiftYBottom = _ShiftYBottom;
        m_LastMaximumAspectRatio = _MaximumAspectRatio;
        m_LastMinimumAspectRatio = _MinimumAspectRatio;
    }
}
