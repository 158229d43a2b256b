namespace Flipora.Engine.Audio.Synthesis;

/// <summary>
/// A rendered sound: interleaved 16-bit PCM frames. Treat <see cref="Samples"/> as read-only;
/// it is handed to the audio backend as it stands.
/// </summary>
public sealed class SynthesizedClip
{
    public SynthesizedClip(string name, int sampleRate, int channels, short[] samples, bool loop)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "must be 1 or 2");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("the sample count must be a whole number of frames", nameof(samples));
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
        Loop = loop;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>1 for mono, 2 for interleaved stereo (left first).</summary>
    public int Channels { get; }

    public short[] Samples { get; }

    /// <summary>True for music: the last frame flows into the first, so the clip repeats without a seam.</summary>
    public bool Loop { get; }

    public int FrameCount => Samples.Length / Channels;

    public double Duration => (double)FrameCount / SampleRate;
}
