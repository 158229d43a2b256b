using System.Numerics;

namespace Flipora.Engine.Input;

/// <summary>
/// Keys and touches as plain state. A backend or a test sets what is held; <see cref="BeginFrame"/> turns that into this frame's
/// presses, releases and touch phases. A press and release between two frames still counts as a press this frame.
/// </summary>
public static class InputState
{
    private const int MaxTouches = 10;
    private static readonly bool[] HeldNow = new bool[(int)Key.Count];
    private static readonly bool[] HeldLastFrame = new bool[(int)Key.Count];
    private static readonly bool[] PressedQueued = new bool[(int)Key.Count];
    private static readonly bool[] PressedThisFrame = new bool[(int)Key.Count];
    private static readonly bool[] ReleasedThisFrame = new bool[(int)Key.Count];
    private static readonly Vector2?[] TouchSource = new Vector2?[MaxTouches];
    private static readonly Vector2?[] TouchLast = new Vector2?[MaxTouches];
    private static readonly Touch[] TouchList = new Touch[MaxTouches];
    private static int _touchCount;

    /// <summary>Screen size in pixels; the UI and the camera convert through it.</summary>
    public static Vector2 ScreenSize { get; set; } = new(540, 960);

    public static int TouchCount => _touchCount;

    public static Touch GetTouch(int index) => TouchList[index];

    /// <summary>The primary pointer (mouse or first touch) position, if one is down or was released this frame.</summary>
    public static Vector2? PointerPosition => _touchCount > 0 ? TouchList[0].Position : null;

    public static bool PointerDown { get; private set; }

    public static bool PointerPressedThisFrame { get; private set; }

    public static bool PointerReleasedThisFrame { get; private set; }

    public static bool GetKey(Key key) => HeldNow[(int)key] || PressedThisFrame[(int)key];

    public static bool GetKeyDown(Key key) => PressedThisFrame[(int)key];

    public static bool GetKeyUp(Key key) => ReleasedThisFrame[(int)key];

    /// <summary>Sets whether a key is held; a press that starts and ends before the next frame is kept as a press.</summary>
    public static void SetKey(Key key, bool held)
    {
        if (held && !HeldNow[(int)key])
        {
            PressedQueued[(int)key] = true;
        }
        HeldNow[(int)key] = held;
    }

    /// <summary>Reports a press the platform saw as an event (possibly shorter than a frame).</summary>
    public static void QueuePress(Key key) => PressedQueued[(int)key] = true;

    /// <summary>Sets the position of a held touch, or none when the finger is up.</summary>
    public static void SetTouch(int fingerId, Vector2? position)
    {
        if ((uint)fingerId < MaxTouches)
        {
            TouchSource[fingerId] = position;
        }
    }

    public static void BeginFrame()
    {
        for (var k = 0; k < (int)Key.Count; k++)
        {
            PressedThisFrame[k] = PressedQueued[k] && !HeldLastFrame[k] || PressedQueued[k] && !HeldNow[k];
            ReleasedThisFrame[k] = HeldLastFrame[k] && !HeldNow[k] || PressedThisFrame[k] && !HeldNow[k];
            PressedQueued[k] = false;
            HeldLastFrame[k] = HeldNow[k];
        }
        _touchCount = 0;
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        for (var i = 0; i < MaxTouches; i++)
        {
            var now = TouchSource[i];
            var last = TouchLast[i];
            if (now is { } p)
            {
                var phase = last is null ? TouchPhase.Began : last.Value == p ? TouchPhase.Stationary : TouchPhase.Moved;
                TouchList[_touchCount++] = new Touch(i, p, phase);
                if (i == 0 && phase == TouchPhase.Began)
                {
                    PointerPressedThisFrame = true;
                }
            }
            else if (last is { } l)
            {
                TouchList[_touchCount++] = new Touch(i, l, TouchPhase.Ended);
                if (i == 0)
                {
                    PointerReleasedThisFrame = true;
                }
            }
            TouchLast[i] = now;
        }
        PointerDown = TouchSource[0] is not null;
    }

    public static void Reset()
    {
        Array.Clear(HeldNow);
        Array.Clear(HeldLastFrame);
        Array.Clear(PressedQueued);
        Array.Clear(PressedThisFrame);
        Array.Clear(ReleasedThisFrame);
        Array.Clear(TouchSource);
        Array.Clear(TouchLast);
        _touchCount = 0;
        PointerDown = false;
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        ScreenSize = new Vector2(540, 960);
    }
}
