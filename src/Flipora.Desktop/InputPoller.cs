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
        (Key.Z, KeyboardKey.Z),
        (Key.X, KeyboardKey.X),
        (Key.Slash, KeyboardKey.Slash),
    ];

    public static void Poll()
    {
        InputState.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            var key = Map((KeyboardKey)pressed);
            if (key != Key.None)
            {
                InputState.QueuePress(key);
            }
        }
        var enterHeld = false;
        foreach (var (key, raylibKey) in Keys)
        {
            var down = Raylib.IsKeyDown(raylibKey);
            if (key == Key.Enter)
            {
                enterHeld |= down;
                continue;
            }
            InputState.SetKey(key, down);
        }
        InputState.SetKey(Key.Enter, enterHeld);
        InputState.SetTouch(0, Raylib.IsMouseButtonDown(MouseButton.Left) ? Raylib.GetMousePosition() : null);
        var touches = Raylib.GetTouchPointCount();
        for (var i = 1; i < 10; i++)
        {
            InputState.SetTouch(i, i < touches ? Raylib.GetTouchPosition(i) : null);
        }
    }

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
