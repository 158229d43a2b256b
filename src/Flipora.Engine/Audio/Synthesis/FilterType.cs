namespace Flipora.Engine.Audio.Synthesis;

internal enum FilterType
{
    /// <summary>One-pole, 6 dB per octave; no resonance.</summary>
    Lowpass,
    Highpass,

    /// <summary>State-variable, 12 dB per octave, resonant.</summary>
    SvfLowpass,
    SvfHighpass,
    SvfBandpass,
}
