using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;

namespace Flipora.Game.Utils;

/// <summary>
/// What the row and the column layouts share: the children they line up, the gap and shift, and when the layout runs
/// again (once on waking, on enabling when asked, and every <see cref="_RefreshTime"/> seconds with auto refresh).
/// </summary>
public abstract class LineLayout : UpdateInEditor
{
    public List<RectTransform>? _Transforms;
    public bool _MarginFormat;
    public float _ShiftX;
    public float _ShiftY;
    public float _Space;
    public bool _AutoRefresh;
    public float _RefreshTime = 1f;
    public bool _RefreshOnEnable;
    public RectTransform? m_ParentTransform;
    public float m_LastTime;

    protected override void Awake()
    {
        m_ParentTransform ??= Transform as RectTransform;
        Init();
        Relayout();
    }

    protected override void OnEnable()
    {
        if (_RefreshOnEnable)
        {
            Relayout();
        }
    }

    protected override void Update2()
    {
        if (_AutoRefresh && GetTime() >= m_LastTime)
        {
            m_LastTime = GetTime() + _RefreshTime;
            Relayout();
        }
    }

    /// <summary>Builds the child maps, adding the markers the settings need.</summary>
    public abstract void Init();

    /// <summary>Places the children again.</summary>
    protected abstract void Relayout();

    /// <summary>For set-up: takes the container's direct child rectangles in the given order, anchors them at its top-left, then <see cref="Init"/>.</summary>
    protected void SelectChildren(Comparison<RectTransform> order)
    {
        var container = m_ParentTransform ?? Transform as RectTransform;
        if (container is null)
        {
            return;
        }
        var children = new List<RectTransform>();
        foreach (var child in container.Children)
        {
            if (child is RectTransform rect)
            {
                children.Add(rect);
            }
        }
        children.Sort(order);
        foreach (var child in children)
        {
            child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        }
        _Transforms = children;
        Init();
    }

    protected static bool Visible(RectTransform? child) => child is not null && child.GameObject.ActiveSelf;
}
