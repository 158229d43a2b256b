namespace Flipora.Engine.Audio.Synthesis;

internal sealed class VibratoPreset
{
    /// <summary>Cycles per second.</summary>
    public double Rate { get; init; } = 5;

    /// <summary>Peak deviation in semitones.</summary>
    public double Depth { get; init; } = 0.3;

    /// <summary>Seconds before the vibrato sets in, so the attack stays on pitch.</summary>
    public double Delay { get; init; }
}
