/*
 * Holds the default keys of the game's actions; a list in the settings file replaces the whole
 * default list, and SettingsLoader puts the default back when a list is empty or holds an unusable
 * key.
 */
using Flipora.Engine.Input;

namespace Flipora.Services.Settings;

/// <summary>The keys of each action; any of an action's keys triggers it.</summary>
public sealed class KeyBindings
{
    public Key[] LeftFlipper { get; set; } = [Key.Left, Key.LeftShift];

    public Key[] RightFlipper { get; set; } = [Key.Right, Key.RightShift];

    public Key[] Plunger { get; set; } = [Key.Down, Key.Up, Key.Space, Key.Enter];

    public Key[] Back { get; set; } = [Key.Escape];

    public Key[] Menu { get; set; } = [Key.P];

    public Key[] NudgeLeft { get; set; } = [Key.Z];

    public Key[] NudgeUp { get; set; } = [Key.X];

    public Key[] NudgeRight { get; set; } = [Key.Slash];
}
