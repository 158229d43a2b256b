namespace Flipora.Desktop;

/// <summary>The keys the window answers itself (full screen, screenshot), apart from the game's input.</summary>
[Flags]
internal enum WindowKey
{
    None = 0,
    F11 = 1,
    F12 = 2,
    Enter = 4,
}
