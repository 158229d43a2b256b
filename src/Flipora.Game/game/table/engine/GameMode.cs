namespace Flipora.Game.Table;

/// <summary>
/// The kind of game a table is played as: the main game with its economy, or a classic game played only for score. What each
/// kind allows is answered in one place, <see cref="GameModeRules"/>.
/// </summary>
public enum GameMode
{
    Main,
    Classic,
}
