namespace Flipora.Engine.Audio.Synthesis;

/// <summary>ADSR amplitude envelope; times in seconds, sustain as a level 0..1.</summary>
internal sealed class EnvelopePreset
{
    public double Attack { get; init; } = 0.002;

    public double Decay { get; init; } = 0.1;

    public double Sustain { get; init; }

    public double Release { get; init; } = 0.05;

    /// <summary>Exponent of the decay and release curves: 1 is linear, higher falls faster at first (punchier).</summary>
    public double Curve { get; init; } = 2;
}
