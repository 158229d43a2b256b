namespace Flipora.Bench;

/// <summary>
/// The options after a scenario's name, as "--name value" pairs; each scenario declares the names it takes, and any other is
/// refused with the scenario's list.
/// </summary>
public sealed class BenchOptions
{
    private readonly Dictionary<string, string> _values;

    private BenchOptions(Dictionary<string, string> values) => _values = values;

    public static BenchOptions None { get; } = new(new Dictionary<string, string>());

    /// <summary>Reads the pairs; null with a message when one is unknown to the scenario or has no value.</summary>
    public static BenchOptions? Parse(IReadOnlyList<string> args, IReadOnlyList<string> allowed, out string? error)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i += 2)
        {
            var name = args[i];
            if (!allowed.Contains(name))
            {
                error = allowed.Count == 0 ? $"takes no options, not \"{name}\"" : $"takes {string.Join(", ", allowed)}, not \"{name}\"";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            values[name] = args[i + 1];
        }
        error = null;
        return new BenchOptions(values);
    }

    public string? this[string name] => _values.GetValueOrDefault(name);

    /// <summary>The table given with --table (a resource path such as "Levels/morvik"), or the scenario's own.</summary>
    public string Table(string fallback) => this["--table"] ?? fallback;
}
