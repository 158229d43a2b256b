namespace Flipora.Services.Settings;

/// <summary>The settings of a run and what loading them found.</summary>
public sealed class SettingsLoadResult
{
    public required Settings Settings { get; init; }

    public required string FilePath { get; init; }

    /// <summary>The file did not exist and was written with the defaults.</summary>
    public bool Created { get; init; }

    /// <summary>The file could not be read as settings, so every value is a default; the file was left as it is.</summary>
    public bool UsedDefaults { get; init; }

    /// <summary>Everything reported about the file, each problem once; the run goes on with defaults in their place.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];
}
