namespace Flipora.Engine.Audio.Synthesis;

/// <summary>
/// One oscillator with its envelope, pitch movement, modulation and filters. Layers are summed to make a sound
/// or an instrument's note.
/// </summary>
internal sealed class LayerPreset
{
    public Waveform Wave { get; init; }

    /// <summary>Pitch in Hz (for an instrument: when its root note plays). For noise, 0 is white noise and a
    /// positive value the rate at which a new random value is held, which gives crunchy, pitched noise.</summary>
    public double Frequency { get; init; }

    /// <summary>Pulse width of a square wave, 0..1 exclusive.</summary>
    public double Duty { get; init; } = 0.5;

    /// <summary>Seconds after the sound (or note) starts.</summary>
    public double Start { get; init; }

    /// <summary>Seconds the layer is held before its release, in an effect; 0 means attack plus decay.
    /// An instrument's note sets this instead.</summary>
    public double Length { get; init; }

    public double Gain { get; init; } = 1;

    /// <summary>-1 left to 1 right; ignored for mono output.</summary>
    public double Pan { get; init; }

    public EnvelopePreset Envelope { get; init; } = new();

    public SweepPreset? Sweep { get; init; }

    public VibratoPreset? Vibrato { get; init; }

    public FmPreset? Fm { get; init; }

    public RingPreset? Ring { get; init; }

    public IReadOnlyList<FilterPreset> Filters { get; init; } = [];
}
