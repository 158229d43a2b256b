namespace Flipora.Desktop;

/// <summary>The raw keys a playback's viewer answers (pause, speed, skip), read apart from the game's input, which a recording gives.</summary>
[Flags]
public enum ViewerKeys
{
    None = 0,
    Space = 1,
    Left = 2,
    Right = 4,
    End = 8,
}
