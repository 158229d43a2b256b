namespace Flipora.Engine.Audio.Synthesis;

/// <summary>
/// Ring modulation by a sine, blended in by <see cref="Mix"/>: at <see cref="Ratio"/> times the carrier, or at a
/// fixed <see cref="Frequency"/> (transposed with the note), which also works on noise.
/// </summary>
internal sealed class RingPreset
{
    public double Ratio { get; init; } = 1.5;

    /// <summary>Hz; 0 means follow the carrier by <see cref="Ratio"/>.</summary>
    public double Frequency { get; init; }

    public double Mix { get; init; } = 1;
}
