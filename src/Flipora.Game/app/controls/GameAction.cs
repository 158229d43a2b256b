namespace Flipora.Game.Controls;

/// <summary>What a player does with a key or a pad button; the <see cref="ActionMap"/> says which ones do it.</summary>
public enum GameAction
{
    LeftFlipper,
    RightFlipper,
    Plunger,
    NudgeLeft,
    NudgeUp,
    NudgeRight,

    /// <summary>Opens the in-game menu on a table in play, besides the back key.</summary>
    Menu,
    Back,

    /// <summary>Presses the button the focus ring is on.</summary>
    Confirm,
    FocusUp,
    FocusDown,
    FocusLeft,
    FocusRight,
    FocusNext,

    /// <summary>Held while <see cref="FocusNext"/> is pressed, the focus steps back instead (Shift+Tab).</summary>
    FocusPrevious,

    /// <summary>The card game's guesses and its collect: keys of their own, never a flipper's or the plunger's, so a reflex on the table costs nothing there.</summary>
    CardRed,
    CardBlack,
    CardCollect,

    /// <summary>Set the players of a game that several may play, on the table selector.</summary>
    Players1,
    Players2,
    Players3,
    Players4,
    Count,
}
