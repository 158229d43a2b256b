namespace Flipora.Game.Table;

/// <summary>
/// The mode the next table is played in, as the selector chose it; a replay from the game-over popup keeps it, and a kept game's
/// playback sets it from its header. Each table takes it when its game starts (<see cref="LevelEngine.Mode"/>).
/// </summary>
public sealed class PlayMode
{
    public GameMode Mode { get; set; } = GameMode.Main;
}
