namespace Flipora;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? Script { get; init; }

    /// <summary>The script's lines, read and checked before the game loads.</summary>
    public IReadOnlyList<string>? ScriptLines { get; init; }

    public int Seed { get; init; } = 1;

    public string? DataDir { get; init; }

    public string? Table { get; init; }

    public string? Screenshot { get; init; }

    public bool NoVsync { get; init; }

    /// <summary>When the program started, as a <see cref="System.Diagnostics.Stopwatch"/> timestamp.</summary>
    public long StartedAt { get; init; }

    /// <summary>A kept game to play back instead of the game.</summary>
    public string? Replay { get; init; }
}
