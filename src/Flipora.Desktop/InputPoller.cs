using System.Numerics;
using Flipora.Engine.Input;
using Raylib_cs;

namespace Flipora.Desktop;

/// <summary>
/// Copies the window's keys, mouse and touches into the engine's input state once per frame. The mouse is touch 0; further touch points,
/// where the platform reports them, are touches 1 and up. Key presses also come from the press queue, so a tap shorter than a frame counts.
/// </summary>
internal static class InputPoller
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Escape, KeyboardKey.Escape),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Enter, KeyboardKey.KpEnter),
        (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.RightShift, KeyboardKey.RightShift),
        (Key.F11, KeyboardKey.F11),
        (Key.F12, KeyboardKey.F12),
        (Key.Tab, KeyboardKey.Tab),
        (Key.P, KeyboardKey.P),
        (Key.Z, KeyboardKey.Z),
        (Key.X, KeyboardKey.X),
        (Key.Slash, KeyboardKey.Slash),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.A, KeyboardKey.A),
        (Key.B, KeyboardKey.B),
        (Key.C, KeyboardKey.C),
        (Key.D, KeyboardKey.D),
        (Key.E, KeyboardKey.E),
        (Key.F, KeyboardKey.F),
        (Key.G, KeyboardKey.G),
        (Key.H, KeyboardKey.H),
        (Key.I, KeyboardKey.I),
        (Key.J, KeyboardKey.J),
        (Key.K, KeyboardKey.K),
        (Key.L, KeyboardKey.L),
        (Key.M, KeyboardKey.M),
        (Key.N, KeyboardKey.N),
        (Key.O, KeyboardKey.O),
        (Key.Q, KeyboardKey.Q),
        (Key.R, KeyboardKey.R),
        (Key.S, KeyboardKey.S),
        (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U),
        (Key.V, KeyboardKey.V),
        (Key.W, KeyboardKey.W),
        (Key.Y, KeyboardKey.Y),
        (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.RightControl, KeyboardKey.RightControl),
        (Key.One, KeyboardKey.One),
        (Key.Two, KeyboardKey.Two),
        (Key.Three, KeyboardKey.Three),
        (Key.Four, KeyboardKey.Four),
    ];

    /// <param name="buttons">The server's own count of left-button presses, which keeps a click shorter than a frame; none without X.</param>
    private const int MaxPads = 4;
    /// <summary>
    /// The comparisons are strict, so an axis at exactly 0.5 is not pressed and one at 0.51 is.
    /// </summary>
    private const float AxisPressed = 0.5f;

    /// <summary>
    /// Only plain buttons belong here. Triggers and stick directions depend on axis values, so
    /// PollPads works them out separately.
    /// </summary>
    private static readonly (PadButton Pad, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    ];

    // The window's own keys pressed since the last poll, taps shorter than a frame included. Read from the live keyboard, never
    // from a recording, so a replay shown in the window still takes screenshots and switches full screen.
    private static WindowKey _windowKeysPressed;

    /// <summary>The playback viewer's keys pressed since the last poll, read from the live keyboard as the window's own keys are.</summary>
    public static ViewerKeys ViewerKeysPressed { get; private set; }

    /// <summary>Whether the window key went down since the last poll.</summary>
    public static bool WasPressed(WindowKey key) => (_windowKeysPressed & key) != 0;

    /// <param name="buttons">The server's own count of left-button presses, which keeps a click shorter than a frame; none without X.</param>
    /// <param name="live">Whether the keys, mouse and pads reach the game; without, only the window's own keys and size are read.</param>
    /// <param name="viewerKeysApart">Whether the playback viewer's keys are kept from the game (a playback's window).</param>
    public static void Poll(X11ButtonEvents? buttons, bool live = true, bool viewerKeysApart = false)
    {
        InputState.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _windowKeysPressed = WindowKey.None;
        ViewerKeysPressed = ViewerKeys.None;
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            _windowKeysPressed |= (KeyboardKey)pressed switch
            {
                KeyboardKey.F11 => WindowKey.F11,
                KeyboardKey.F12 => WindowKey.F12,
                KeyboardKey.Enter or KeyboardKey.KpEnter => WindowKey.Enter,
                _ => WindowKey.None,
            };
            ViewerKeysPressed |= (KeyboardKey)pressed switch
            {
                KeyboardKey.Space => ViewerKeys.Space,
                KeyboardKey.Left => ViewerKeys.Left,
                KeyboardKey.Right => ViewerKeys.Right,
                KeyboardKey.End => ViewerKeys.End,
                _ => ViewerKeys.None,
            };
            var key = Map((KeyboardKey)pressed);
            if (live && key != Key.None && !(viewerKeysApart && IsViewerKey(key)))
            {
                InputState.QueuePress(key);
            }
        }
        if (!live)
        {
            return;
        }
        PollPads();
        var enterHeld = false;
        foreach (var (key, raylibKey) in Keys)
        {
            var down = Raylib.IsKeyDown(raylibKey) && !(viewerKeysApart && IsViewerKey(key));
            if (key == Key.Enter)
            {
                enterHeld |= down;
                continue;
            }
            InputState.SetKey(key, down);
        }
        InputState.SetKey(Key.Enter, enterHeld);
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        InputState.SetTouch(0, mouseDown ? Raylib.GetMousePosition() : null);
        var presses = buttons?.TakePresses() ?? 0;
        if (presses > 0 && !mouseDown && !Raylib.IsMouseButtonReleased(MouseButton.Left) && PointerInWindow(out var at))
        {
            // Pressed and released again between two frames: the window library never saw it down.
            InputState.QueueTap(0, at);
        }
        var touches = Raylib.GetTouchPointCount();
        for (var i = 1; i < 10; i++)
        {
            InputState.SetTouch(i, i < touches ? Raylib.GetTouchPosition(i) : null);
        }
    }

    /// <summary>Any connected pad counts; a pad plugged in or pulled out during play is seen on the next frame.</summary>
    private static void PollPads()
    {
        foreach (var (pad, raylib) in PadButtons)
        {
            var held = false;
            // One pad holding the button is enough and ends the search. A pad that is gone reads
            // as not held, so pulling it out releases its buttons.
            for (var i = 0; i < MaxPads && !held; i++)
            {
                held = Raylib.IsGamepadAvailable(i) && Raylib.IsGamepadButtonDown(i, raylib);
            }
            InputState.SetPadButton(pad, held);
        }
        bool leftTrigger = false, rightTrigger = false, stickDown = false, stickUp = false, stickLeft = false, stickRight = false;
        // Results are combined over the pads, so an idle pad cannot cancel a direction held on
        // another.
        for (var i = 0; i < MaxPads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i))
            {
                continue;
            }
            // Triggers rest at -1 and read 1 fully pulled; some pads report them as buttons instead.
            leftTrigger |= Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftTrigger) > AxisPressed || Raylib.IsGamepadButtonDown(i, GamepadButton.LeftTrigger2);
            rightTrigger |= Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger) > AxisPressed || Raylib.IsGamepadButtonDown(i, GamepadButton.RightTrigger2);
            // Raylib's stick Y grows downwards, so positive is down. A stick at X 0.7, Y 0.7 sets
            // both down and right.
            stickDown |= Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY) > AxisPressed;
            stickUp |= Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY) < -AxisPressed;
            stickLeft |= Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX) < -AxisPressed;
            stickRight |= Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX) > AxisPressed;
        }
        // These writes stand outside the loop, so they also happen, as false, when no pad is
        // connected.
        InputState.SetPadButton(PadButton.LeftTrigger, leftTrigger);
        InputState.SetPadButton(PadButton.RightTrigger, rightTrigger);
        InputState.SetPadButton(PadButton.StickDown, stickDown);
        InputState.SetPadButton(PadButton.StickUp, stickUp);
        InputState.SetPadButton(PadButton.StickLeft, stickLeft);
        InputState.SetPadButton(PadButton.StickRight, stickRight);
    }

    /// <summary>
    /// The far edges are excluded: in a window 800 wide, x 799 is inside and 800 is not. The
    /// position is filled in even when the result is false.
    /// </summary>
    private static bool PointerInWindow(out System.Numerics.Vector2 position)
    {
        position = Raylib.GetMousePosition();
        return position.X >= 0 && position.Y >= 0 && position.X < Raylib.GetScreenWidth() && position.Y < Raylib.GetScreenHeight();
    }

    // Pausing the picture or changing its speed must not press a button or work a flipper, even once the recording has ended.
    private static bool IsViewerKey(Key key) => key is Key.Space or Key.Left or Key.Right;

    private static Key Map(KeyboardKey key)
    {
        foreach (var (k, r) in Keys)
        {
            if (r == key)
            {
                return k;
            }
        }
        return Key.None;
    }
}
