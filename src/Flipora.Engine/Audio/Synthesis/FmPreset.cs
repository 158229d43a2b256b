namespace Flipora.Engine.Audio.Synthesis;

/// <summary>Phase modulation by a sine at <see cref="Ratio"/> times the carrier; inharmonic ratios give bells and metal.</summary>
internal sealed class FmPreset
{
    public double Ratio { get; init; } = 1;

    /// <summary>Modulation index (peak phase deviation in radians) at the start.</summary>
    public double Index { get; init; } = 1;

    /// <summary>Time constant in seconds of the index's exponential fall; 0 keeps it constant.</summary>
    public double Decay { get; init; }
}
