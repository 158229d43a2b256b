namespace Flipora.Game.Shell;

/// <summary>One kept score of a table, when its game ended, and the initials entered for it (none for a score kept before initials were asked).</summary>
public readonly record struct HighScore(long Score, DateTimeOffset PlayedAt, string? Initials = null)
{
    /// <summary>What a score without initials shows in their place.</summary>
    public const string NoInitials = "---";

    /// <summary>The initials as shown: three letters, or <see cref="NoInitials"/>.</summary>
    public string InitialsShown => Initials ?? NoInitials;
}
