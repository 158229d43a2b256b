namespace Flipora.Game.Shell;

/// <summary>Why the game stands still; each is held and released by the one thing that causes it.</summary>
public enum PauseReason
{
    /// <summary>The in-game menu (and what opens over it) is up.</summary>
    Menu,

    /// <summary>The double-or-nothing card game is being played.</summary>
    CardGame,

    /// <summary>Progress cannot be saved; play waits until it is.</summary>
    SaveFailure,

    /// <summary>A popup over the table that is not part of play (not enough gems).</summary>
    Popup,

    /// <summary>The 3-2-1 count before play resumes from the menu.</summary>
    Countdown,

    /// <summary>The how-to-play pages are open over a table.</summary>
    HowToPlay,
}
