namespace Flipora.Game.Shell;

/// <summary>What the back key does when a view is on top.</summary>
public enum BackKeyAction
{
    Nothing,
    ShowExitPopup,
    CloseLastPopup,
    ViewHandler,
}
