using System.Numerics;

namespace Flipora.Engine.Input;

/// <summary>
/// Keys, pad buttons and touches as plain state, each device apart. A backend or a test sets what is held; <see cref="BeginFrame"/> turns that into this frame's
/// presses, releases and touch phases. A press and release between two frames still counts as a press this frame.
/// </summary>
public static class InputState
{
    private const int MaxTouches = 10;

    // Keys and pad buttons share one row of slots (keys first, then pad buttons), so a frame and a recording treat them alike;
    // neither stands for the other: what a control does is the game's to decide.
    internal const int ControlCount = (int)Key.Count + (int)PadButton.Count;

    // Each thread runs its own run, so runs (tests) on different threads do not share their input.
    private sealed class Devices
    {
        public readonly bool[] HeldNow = new bool[ControlCount];
        public readonly bool[] HeldLastFrame = new bool[ControlCount];
        public readonly bool[] PressedQueued = new bool[ControlCount];
        public readonly bool[] PressedThisFrame = new bool[ControlCount];
        public readonly bool[] ReleasedThisFrame = new bool[ControlCount];
        public readonly Vector2?[] TouchSource = new Vector2?[MaxTouches];
        public readonly Vector2?[] TouchLast = new Vector2?[MaxTouches];
        public readonly Touch[] TouchList = new Touch[MaxTouches];
        public readonly Vector2?[] TapQueued = new Vector2?[MaxTouches];
        public int TouchCount;
        public Vector2 ScreenSize = new(540, 960);
        public bool PointerDown;
        public bool PointerPressedThisFrame;
        public bool PointerReleasedThisFrame;
    }

    [ThreadStatic] private static Devices? _devices;

    private static Devices D => _devices ??= new Devices();

    /// <summary>Screen size in pixels; the UI and the camera convert through it.</summary>
    public static Vector2 ScreenSize
    {
        get => D.ScreenSize;
        set => D.ScreenSize = value;
    }

    public static int TouchCount => D.TouchCount;

    public static Touch GetTouch(int index) => D.TouchList[index];

    /// <summary>The primary pointer (mouse or first touch) position, if one is down or was released this frame.</summary>
    public static Vector2? PointerPosition => D.TouchCount > 0 ? D.TouchList[0].Position : null;

    public static bool PointerDown => D.PointerDown;

    public static bool PointerPressedThisFrame => D.PointerPressedThisFrame;

    public static bool PointerReleasedThisFrame => D.PointerReleasedThisFrame;

    public static bool GetKey(Key key) => Held((int)key);

    public static bool GetKeyDown(Key key) => D.PressedThisFrame[(int)key];

    public static bool GetKeyUp(Key key) => D.ReleasedThisFrame[(int)key];

    public static bool GetPadButton(PadButton button) => (uint)button < (uint)PadButton.Count && Held(PadSlot(button));

    public static bool GetPadButtonDown(PadButton button) => (uint)button < (uint)PadButton.Count && D.PressedThisFrame[PadSlot(button)];

    public static bool GetPadButtonUp(PadButton button) => (uint)button < (uint)PadButton.Count && D.ReleasedThisFrame[PadSlot(button)];

    /// <summary>Sets whether a key is held; a press that starts and ends before the next frame is kept as a press.</summary>
    public static void SetKey(Key key, bool held) => Set((int)key, held);

    /// <summary>Sets whether a gamepad control is held; like a key, a press shorter than a frame still counts.</summary>
    public static void SetPadButton(PadButton button, bool held)
    {
        if ((uint)button < (uint)PadButton.Count)
        {
            Set(PadSlot(button), held);
        }
    }

    private static int PadSlot(PadButton button) => (int)Key.Count + (int)button;

    private static bool Held(int slot) => D.HeldNow[slot] || D.PressedThisFrame[slot];

    private static void Set(int slot, bool held)
    {
        var d = D;
        if (held && !d.HeldNow[slot])
        {
            d.PressedQueued[slot] = true;
        }
        d.HeldNow[slot] = held;
    }

    /// <summary>Reports a press the platform saw as an event (possibly shorter than a frame).</summary>
    public static void QueuePress(Key key) => D.PressedQueued[(int)key] = true;

    /// <summary>
    /// Reports a touch that went down and up again before the next frame (a quick click, a touchpad tap): the next frame sees it
    /// begin at this point and the frame after sees it end, so a button still clicks and a flipper still flips.
    /// </summary>
    public static void QueueTap(int fingerId, Vector2 position)
    {
        if ((uint)fingerId < MaxTouches)
        {
            D.TapQueued[fingerId] = position;
        }
    }

    /// <summary>Sets the position of a held touch, or none when the finger is up.</summary>
    public static void SetTouch(int fingerId, Vector2? position)
    {
        if ((uint)fingerId < MaxTouches)
        {
            D.TouchSource[fingerId] = position;
        }
    }

    public static void BeginFrame()
    {
        var d = D;
        for (var k = 0; k < ControlCount; k++)
        {
            d.PressedThisFrame[k] = d.PressedQueued[k] && !d.HeldLastFrame[k] || d.PressedQueued[k] && !d.HeldNow[k];
            d.ReleasedThisFrame[k] = d.HeldLastFrame[k] && !d.HeldNow[k] || d.PressedThisFrame[k] && !d.HeldNow[k];
            d.PressedQueued[k] = false;
            d.HeldLastFrame[k] = d.HeldNow[k];
        }
        d.TouchCount = 0;
        d.PointerPressedThisFrame = false;
        d.PointerReleasedThisFrame = false;
        for (var i = 0; i < MaxTouches; i++)
        {
            var last = d.TouchLast[i];
            var now = d.TouchSource[i] ?? (last is null ? d.TapQueued[i] : null);
            d.TapQueued[i] = null;
            if (now is { } p)
            {
                var phase = last is null ? TouchPhase.Began : last.Value == p ? TouchPhase.Stationary : TouchPhase.Moved;
                d.TouchList[d.TouchCount++] = new Touch(i, p, phase);
                if (i == 0 && phase == TouchPhase.Began)
                {
                    d.PointerPressedThisFrame = true;
                }
            }
            else if (last is { } l)
            {
                d.TouchList[d.TouchCount++] = new Touch(i, l, TouchPhase.Ended);
                if (i == 0)
                {
                    d.PointerReleasedThisFrame = true;
                }
            }
            d.TouchLast[i] = now;
        }
        d.PointerDown = d.TouchSource[0] is not null;
    }

    public static void Reset() => _devices = new Devices();

    /// <summary>Puts another run's devices in place (fresh ones for none) and returns the ones that were.</summary>
    internal static object? Exchange(object? next)
    {
        var old = _devices;
        _devices = (Devices?)next;
        return old;
    }

    /// <summary>
    /// Takes this frame's presses, releases and touches away from whatever reads them after: a key, button or touch that ended
    /// something shown over the game acts on nothing below it. What stays held counts as held from before, so it presses
    /// nothing when the next frame reads it; a touch still down moves on as one that began before, and its lifting clicks nothing.
    /// </summary>
    public static void Swallow()
    {
        var d = D;
        Array.Clear(d.PressedThisFrame);
        Array.Clear(d.ReleasedThisFrame);
        Array.Clear(d.PressedQueued);
        Array.Copy(d.HeldNow, d.HeldLastFrame, ControlCount);
        Array.Clear(d.TapQueued);
        Array.Copy(d.TouchSource, d.TouchLast, MaxTouches);
        d.TouchCount = 0;
        d.PointerPressedThisFrame = false;
        d.PointerReleasedThisFrame = false;
    }

    /// <summary>Whether anything was pressed, held or touched this frame: a key, a pad control, a click or a touch.</summary>
    public static bool AnyInput()
    {
        var d = D;
        for (var k = 0; k < ControlCount; k++)
        {
            if (d.HeldNow[k] || d.PressedThisFrame[k])
            {
                return true;
            }
        }
        return d.TouchCount > 0;
    }

    internal const int TouchSlots = MaxTouches;

    /// <summary>Copies what the next frame will read (and, for the start of a recording, what the last frame held).</summary>
    internal static void Read(InputSources into)
    {
        var d = D;
        Array.Copy(d.HeldNow, into.Held, into.Held.Length);
        Array.Copy(d.PressedQueued, into.Queued, into.Queued.Length);
        Array.Copy(d.TouchSource, into.Touches, MaxTouches);
        Array.Copy(d.TapQueued, into.Taps, MaxTouches);
        Array.Copy(d.HeldLastFrame, into.HeldLastFrame, into.HeldLastFrame.Length);
        Array.Copy(d.TouchLast, into.TouchLastFrame, MaxTouches);
        into.ScreenSize = d.ScreenSize;
    }

    /// <summary>Puts recorded input in place of whatever the backend set, before the frame reads it.</summary>
    internal static void Write(InputSources from, bool lastFrameToo)
    {
        var d = D;
        Array.Copy(from.Held, d.HeldNow, ControlCount);
        Array.Copy(from.Queued, d.PressedQueued, ControlCount);
        Array.Copy(from.Touches, d.TouchSource, MaxTouches);
        Array.Copy(from.Taps, d.TapQueued, MaxTouches);
        d.ScreenSize = from.ScreenSize;
        if (lastFrameToo)
        {
            Array.Copy(from.HeldLastFrame, d.HeldLastFrame, ControlCount);
            Array.Copy(from.TouchLastFrame, d.TouchLast, MaxTouches);
        }
    }
}
