using Flipora.Engine.Input;

namespace Flipora.Game.Controls;

/// <summary>Keys as a player reads them on screen ("Left arrow", "/"), where the enum's names are the settings file's.</summary>
public static class KeyLabels
{
    public const string Unbound = "no key";

    public static string Of(Key key) => key switch
    {
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.Slash => "/",
        Key.One => "1",
        Key.Two => "2",
        Key.Three => "3",
        Key.Four => "4",
        _ => key.ToString(),
    };

    /// <summary>A key in a line of few words: the arrows without "arrow" ("Down"), the rest as <see cref="Of(Key)"/>.</summary>
    public static string Short(Key key) => key is Key.Left or Key.Right or Key.Up or Key.Down ? key.ToString() : Of(key);

    /// <summary>The keys as a list a sentence can hold: "Z", "Left arrow or Left Shift", "Down arrow, Up arrow, Space or Enter".</summary>
    public static string Of(Key[] keys)
    {
        if (keys.Length == 0)
        {
            return Unbound;
        }
        var text = Of(keys[0]);
        for (var i = 1; i < keys.Length; i++)
        {
            text += (i == keys.Length - 1 ? " or " : ", ") + Of(keys[i]);
        }
        return text;
    }
}
