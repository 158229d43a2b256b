/*
 * Turns an EffectPreset into a finished clip. Render sizes the mix for the longest layer plus the
 * echo and room tail, then renders each layer into a shared mono buffer and adds it to the mix.
 * EffectsChain works on that mix in place, and only the frames kept by TrimmedFrames and faded by
 * FadeOut reach Mastering.
 */
namespace Flipora.Engine.Audio.Synthesis;

/// <summary>Renders a one-shot effect: layers, echo and room, trimmed to where it falls silent.</summary>
internal static class EffectRenderer
{
    // The tail is cut where it stays 80 dB below the peak; a short fade hides the cut.
    private const float TrimLevel = 1e-4f;
    private const int FadeFrames = 64;

    public static SynthesizedClip Render(EffectPreset preset)
    {
        int channels = preset.Channels;
        int frames = 0;
        foreach (var layer in preset.Layers)
        {
            // A gate of -1 selects the layer's own Length, or attack plus decay when that is 0.
            frames = Math.Max(frames, LayerRenderer.Span(layer, -1));
        }

        frames += EffectsChain.TailFrames(preset.Delay, preset.Reverb);
        var mix = new float[frames * channels];
        var scratch = new float[frames];
        for (int i = 0; i < preset.Layers.Count; i++)
        {
            var layer = preset.Layers[i];
            // Scratch needs no clearing: this overwrites the first length entries and MixInto
            // reads no further.
            int length = LayerRenderer.RenderMono(layer, -1, 1, NoiseGenerator.Mix(preset.Seed, i), scratch);
            LayerRenderer.MixInto(scratch, length, LayerRenderer.StartOffset(layer), mix, null, channels, layer.Gain, layer.Pan, 0);
        }

        EffectsChain.Apply(mix, mix, channels, preset.Delay, preset.Reverb);

        int used = TrimmedFrames(mix, channels);
        FadeOut(mix, used, channels);
        return new SynthesizedClip(preset.Name, SynthesisFormat.SampleRate, channels,
            Mastering.ToPcm(mix, used * channels, preset.Volume, preset.Drive), loop: false);
    }

    private static int TrimmedFrames(float[] mix, int channels)
    {
        float limit = Mastering.Peak(mix, mix.Length) * TrimLevel;
        int last = mix.Length - 1;
        while (last >= 0 && Math.Abs(mix[last]) <= limit)
        {
            last--;
        }

        // Rounds up to a whole frame: stereo index 5 gives 3 frames. A silent mix ends at -1 and
        // still keeps one.
        return Math.Max(1, last / channels + 1);
    }

    private static void FadeOut(float[] mix, int frames, int channels)
    {
        int fade = Math.Min(FadeFrames, frames);
        for (int k = 0; k < fade; k++)
        {
            // Counts back from the end, so the last frame is multiplied by 0.
            float g = (float)k / fade;
            int frame = frames - 1 - k;
            for (int c = 0; c < channels; c++)
            {
                mix[frame * channels + c] *= g;
            }
        }
    }
}
