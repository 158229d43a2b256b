using Flipora.Engine.Input;

namespace Flipora.Game.Services;

/// <summary>The keys of each player action; any of an action's keys triggers it. The defaults are the desktop pinball convention.</summary>
public sealed class ControlKeys
{
    public Key[] LeftFlipper { get; set; } = [Key.Left, Key.LeftShift];

    public Key[] RightFlipper { get; set; } = [Key.Right, Key.RightShift];

    public Key[] Plunger { get; set; } = [Key.Down, Key.Up, Key.Space, Key.Enter];

    public Key[] Back { get; set; } = [Key.Escape];

    /// <summary>Opens the in-game menu on a table in play, besides the back key.</summary>
    public Key[] Menu { get; set; } = [Key.P];

    /// <summary>The three nudges of the table: a push to the left, up and to the right.</summary>
    public Key[] NudgeLeft { get; init; } = [Key.Z];

    public Key[] NudgeUp { get; init; } = [Key.X];

    public Key[] NudgeRight { get; init; } = [Key.Slash];

    /// <summary>Whether any of the keys is held this frame.</summary>
    public static bool Held(Key[] keys)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (InputState.GetKey(keys[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether any of the keys went down this frame.</summary>
    public static bool Pressed(Key[] keys)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (InputState.GetKeyDown(keys[i]))
            {
                return true;
            }
        }
        return false;
    }
}
