namespace Flipora.Game.Shell;

/// <summary>A player's score of the game that just ended, as recorded among the table's best.</summary>
public sealed class FinishedScore(string? table, long score, int player)
{
    /// <summary>The table's resource path; none for a game on no known table, which is not recorded.</summary>
    public string? Table { get; } = table;

    public long Score { get; } = score;

    /// <summary>The player it belongs to, from 1.</summary>
    public int Player { get; } = player;

    /// <summary>Its place among the table's kept scores when it was recorded (1 for the best); 0 when it is not among them.</summary>
    public int Place { get; set; }

    /// <summary>Its kept row, for the initials.</summary>
    public long Id { get; set; }

    public DateTimeOffset PlayedAt { get; set; }

    /// <summary>It beat the table's best before it.</summary>
    public bool NewBest { get; set; }

    /// <summary>The initials entered for it; none until they are.</summary>
    public string? Initials { get; set; }

    /// <summary>A score worth a name: among the kept ones, and more than nothing.</summary>
    public bool EntersTheBest => Place > 0 && Score > 0;
}
