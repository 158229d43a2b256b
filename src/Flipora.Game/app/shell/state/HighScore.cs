namespace Flipora.Game.Shell;

/// <summary>One kept score of a table and when its game ended.</summary>
public readonly record struct HighScore(long Score, DateTimeOffset PlayedAt);
