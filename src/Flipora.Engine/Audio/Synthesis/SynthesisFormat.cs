namespace Flipora.Engine.Audio.Synthesis;

/// <summary>The one output format every preset renders to.</summary>
internal static class SynthesisFormat
{
    public const int SampleRate = 44100;

    public const double Nyquist = SampleRate / 2.0;
}
