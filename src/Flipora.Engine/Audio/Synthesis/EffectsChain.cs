using System.Runtime.CompilerServices;

namespace Flipora.Engine.Audio.Synthesis;

/// <summary>Echo and room over a mix: the send feeds the echo, send and echo feed the room, both add to the dry mix.</summary>
internal static class EffectsChain
{
    public static int TailFrames(DelayPreset? delay, ReverbPreset? reverb)
    {
        int tail = 0;
        if (delay is { Mix: > 0 })
        {
            tail += FeedbackDelay.TailSamples(delay);
        }

        if (reverb is { Mix: > 0 })
        {
            tail += Reverb.TailSamples(reverb);
        }

        return tail;
    }

    /// <summary>Adds the wet signal into <paramref name="mix"/>; <paramref name="send"/> may be the mix itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(float[] mix, float[] send, int channels, DelayPreset? delay, ReverbPreset? reverb)
    {
        bool useDelay = delay is { Mix: > 0 };
        bool useReverb = reverb is { Mix: > 0 };
        if (!useDelay && !useReverb)
        {
            return;
        }

        float delayMix = (float)(delay?.Mix ?? 0);
        float reverbMix = (float)(reverb?.Mix ?? 0);
        int frames = mix.Length / channels;
        for (int channel = 0; channel < channels; channel++)
        {
            var echo = useDelay ? new FeedbackDelay(delay!) : null;
            var room = useReverb ? new Reverb(reverb!, channel) : null;
            for (int n = 0; n < frames; n++)
            {
                int i = n * channels + channel;
                float input = send[i];
                float wet = 0;
                if (echo is not null)
                {
                    float e = echo.Process(input);
                    wet += e * delayMix;
                    input += e;
                }

                if (room is not null)
                {
                    wet += room.Process(input) * reverbMix;
                }

                mix[i] += wet;
            }
        }
    }
}
