using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;

namespace Flipora.Engine.UI;

/// <summary>
/// Turns touches into presses, clicks and drags on the interface, at the start of every frame. A touch goes to the top-most graphic that
/// takes touches under it and from there up the hierarchy to the first handler; a click needs the lift over the same handler and no drag.
/// It works the same with a window or without one: tests press buttons by screen point through the input state.
/// A canvas that becomes active registers it.
/// </summary>
public sealed class UIEventSystem : IEngineSystem
{
    private const int MaxFingers = 10;
    private readonly PointerState[] _pointers = new PointerState[MaxFingers];
    private readonly List<CanvasEntry> _canvases = new();
    private int _hierarchyIndex;

    /// <summary>How far, in screen pixels, a touch moves before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public static UIEventSystem? Current => Runtime.GetSystem<UIEventSystem>();

    /// <summary>The registered system; registers one when there is none.</summary>
    public static UIEventSystem Ensure()
    {
        var existing = Current;
        if (existing is not null)
        {
            return existing;
        }
        var system = new UIEventSystem();
        Runtime.AddSystem(Hosting.FramePhase.FrameStart, Hosting.FrameOrder.UIEvents, system);
        return system;
    }

    public void OnFrameStart()
    {
        for (var i = 0; i < InputState.TouchCount; i++)
        {
            var touch = InputState.GetTouch(i);
            if ((uint)touch.FingerId >= MaxFingers)
            {
                continue;
            }
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Began(touch);
                    break;
                case TouchPhase.Moved:
                    Moved(touch);
                    break;
                case TouchPhase.Ended:
                    Ended(touch);
                    break;
            }
        }
    }

    /// <summary>The top-most graphic that takes touches at the screen point (pixels, y down), on any canvas.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        CollectCanvases();
        Graphic? hit = null;
        for (var i = 0; i < _canvases.Count && hit is null; i++)
        {
            hit = UITraversal.Raycast(_canvases[i].Canvas, screen);
        }
        _canvases.Clear();
        return hit;
    }

    /// <summary>Whether the touch with this finger went down on the interface.</summary>
    public bool IsTouchOnUI(int fingerId) => (uint)fingerId < MaxFingers && _pointers[fingerId].Down && _pointers[fingerId].OnUI;

    /// <summary>The handler a touch at the screen point goes to, or none.</summary>
    public T? HandlerAt<T>(Vector2 screen) where T : class => Raycast(screen) is { } hit ? FindUp<T>(hit.GameObject) : null;

    /// <summary>The button a touch at the screen point would press, or none.</summary>
    public Button? ButtonAt(Vector2 screen) => HandlerAt<IPointerHandler>(screen) as Button;

    /// <summary>The canvas an interface object belongs to.</summary>
    public static Canvas? CanvasOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } c)
            {
                found = c;
            }
        }
        return found;
    }

    private void Began(Touch touch)
    {
        ref var p = ref _pointers[touch.FingerId];
        p = default;
        p.Down = true;
        p.PressPosition = touch.Position;
        p.LastPosition = touch.Position;
        var hit = Raycast(touch.Position);
        p.OnUI = hit is not null;
        if (hit is null)
        {
            return;
        }
        p.Press = FindUp<IPointerHandler>(hit.GameObject);
        p.Drag = FindUp<IDragHandler>(hit.GameObject);
        p.EligibleForClick = p.Press is not null;
        p.Press?.OnPointerDown(Event(touch, ref p));
    }

    private void Moved(Touch touch)
    {
        ref var p = ref _pointers[touch.FingerId];
        if (!p.Down)
        {
            return;
        }
        var e = Event(touch, ref p);
        if (!p.Dragging && p.Drag is not null && Vector2.Distance(touch.Position, p.PressPosition) >= DragThreshold)
        {
            p.Dragging = true;
            if (!ReferenceEquals(p.Drag, p.Press))
            {
                p.EligibleForClick = false;
            }
            p.Drag.OnBeginDrag(e);
        }
        if (p.Dragging)
        {
            p.Drag!.OnDrag(e);
        }
        p.LastPosition = touch.Position;
    }

    private void Ended(Touch touch)
    {
        ref var p = ref _pointers[touch.FingerId];
        if (!p.Down)
        {
            return;
        }
        var e = Event(touch, ref p);
        if (p.Dragging)
        {
            p.Drag!.OnEndDrag(e);
        }
        var press = p.Press;
        var click = p.EligibleForClick;
        p = default;
        if (press is null)
        {
            return;
        }
        press.OnPointerUp(e);
        if (click && !IsGone(press) && ReferenceEquals(HandlerAt<IPointerHandler>(touch.Position), press))
        {
            press.OnPointerClick(e);
        }
    }

    private static bool IsGone(IPointerHandler handler) => handler is EngineObject { IsDestroyed: true };

    private static PointerEvent Event(Touch touch, ref PointerState p) =>
        new(touch.FingerId, touch.Position, p.PressPosition, touch.Position - p.LastPosition);

    private static T? FindUp<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } handler)
            {
                return handler;
            }
        }
        return null;
    }

    /// <summary>The active canvases, the top-most first: overlays by falling sorting order, then world canvases.</summary>
    private void CollectCanvases()
    {
        _canvases.Clear();
        _hierarchyIndex = 0;
        var roots = Runtime.SceneRoots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }
        _canvases.Sort(static (a, b) =>
        {
            var c = b.Rank.CompareTo(a.Rank);
            return c != 0 ? c : b.Index.CompareTo(a.Index);
        });
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveSelf)
        {
            return;
        }
        if (go.GetComponent<Canvas>() is { Enabled: true } canvas)
        {
            var overlay = canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
            // Overlays sit above the world; within each kind the sorting decides.
            var rank = overlay ? (1L << 40) + canvas.SortingOrder : ((long)canvas.SortingLayer << 20) + canvas.SortingOrder;
            _canvases.Add(new CanvasEntry(canvas, rank, _hierarchyIndex++));
            return;
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].GameObject);
        }
    }

    private struct PointerState
    {
        public bool Down;
        public bool OnUI;
        public bool Dragging;
        public bool EligibleForClick;
        public Vector2 PressPosition;
        public Vector2 LastPosition;
        public IPointerHandler? Press;
        public IDragHandler? Drag;
    }

    private readonly record struct CanvasEntry(Canvas Canvas, long Rank, int Index);
}
