namespace Flipora.Engine.Audio.Synthesis;

/// <summary>A filter on one layer; the cutoff may sweep to <see cref="TargetCutoff"/> over <see cref="Time"/> seconds.</summary>
internal sealed class FilterPreset
{
    public FilterType Type { get; init; }

    public double Cutoff { get; init; } = 1000;

    /// <summary>Zero means no sweep.</summary>
    public double TargetCutoff { get; init; }

    public double Time { get; init; }

    /// <summary>0 (none) to just below 1 (self-oscillation); state-variable types only.</summary>
    public double Resonance { get; init; }
}
