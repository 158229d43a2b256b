namespace Flipora.Bench;

/// <summary>The options given after a scenario's name; a scenario that takes none is run without.</summary>
internal sealed record BenchOptions(string? Table)
{
    public static readonly BenchOptions None = new((string?)null);

    /// <summary>The options, or null with the fault written to the error stream.</summary>
    public static BenchOptions? Parse(ReadOnlySpan<string> args, TextWriter error)
    {
        string? table = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--table" && i + 1 < args.Length)
            {
                table = args[++i];
                continue;
            }
            error.WriteLine(args[i] == "--table" ? "--table needs a table path (Levels/features)" : $"unknown option \"{args[i]}\"");
            return null;
        }
        return new BenchOptions(table);
    }
}
