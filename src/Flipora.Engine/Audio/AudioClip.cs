/*
 * Holds a sound's samples for AudioSource, which compares Length with the time since Play to tell
 * when a clip that does not loop has ended.
 */
using Flipora.Engine.Core;

namespace Flipora.Engine.Audio;

/// <summary>A sound as PCM samples in memory: interleaved floats in -1..1, rendered once when loaded.</summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), $"clip {name}: {channels} channels (1 or 2 are played)");
        }
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip {name}: sample rate {sampleRate}");
        }
        // The channel check above must come first, because zero channels would make this remainder
        // throw a division error. Passing it means FrameCount divides exactly.
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"clip {name}: {samples.Length} samples do not divide into {channels} channels", nameof(samples));
        }
        Name = name;
        // The array is kept by reference, so a later write to it by the caller changes the clip.
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, one per channel per frame.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>
    /// For example, 88200 stereo samples are 44100 frames, which last 1 s at 44100 Hz.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
