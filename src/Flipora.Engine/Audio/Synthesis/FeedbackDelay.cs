/*
 * Delays one channel through a circular buffer one echo period long, so Process must be called
 * once per sample, in order.
 */
using System.Runtime.CompilerServices;

namespace Flipora.Engine.Audio.Synthesis;

/// <summary>A feedback echo line for one channel; returns only the echoes.</summary>
internal sealed class FeedbackDelay
{
    private readonly float[] _line;
    private readonly float _feedback;
    private int _index;

    public FeedbackDelay(DelayPreset preset)
    {
        // At least one slot, so a zero Time still delays by one sample.
        _line = new float[Math.Max(1, (int)Math.Round(preset.Time * SynthesisFormat.SampleRate))];
        _feedback = (float)preset.Feedback;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float input)
    {
        float echo = _line[_index];
        // The slot must be read before this overwrites it, since it holds the value from one
        // period ago.
        _line[_index] = input + echo * _feedback;
        if (++_index == _line.Length)
        {
            _index = 0;
        }

        return echo;
    }

    /// <summary>Samples until the echoes have fallen 80 dB.</summary>
    public static int TailSamples(DelayPreset preset)
    {
        double time = preset.Time * SynthesisFormat.SampleRate;
        if (preset.Feedback <= 0)
        {
            return (int)Math.Ceiling(time);
        }

        // At feedback 0.5 this is about 13.3 repeats, so the tail lasts about 14.3 delay times.
        double repeats = Math.Log(1e-4) / Math.Log(preset.Feedback);
        return (int)Math.Ceiling(time * (repeats + 1));
    }
}
