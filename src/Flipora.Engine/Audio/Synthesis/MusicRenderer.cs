namespace Flipora.Engine.Audio.Synthesis;

/// <summary>
/// Renders a sequenced loop that repeats without a seam: everything that sounds past the loop's end (note
/// releases, echoes, the room's tail) is rendered too and added back onto the beginning, exactly as it would
/// sound on the second time round, so the last frame flows into the first.
/// </summary>
internal static class MusicRenderer
{
    public static SynthesizedClip Render(MusicPreset preset)
    {
        int channels = preset.Channels;
        int loopFrames = LoopFrames(preset);
        int end = loopFrames;
        foreach (var track in preset.Tracks)
        {
            foreach (var note in track.Notes)
            {
                int start = StepFrame(preset, loopFrames, note.Step);
                int gate = StepFrame(preset, loopFrames, note.Step + note.Length) - start;
                foreach (var layer in track.Instrument.Layers)
                {
                    end = Math.Max(end, start + LayerRenderer.Span(layer, gate));
                }
            }
        }

        end += EffectsChain.TailFrames(preset.Delay, preset.Reverb);
        var mix = new float[end * channels];
        var send = new float[end * channels];
        for (int t = 0; t < preset.Tracks.Count; t++)
        {
            RenderTrack(preset, preset.Tracks[t], t, loopFrames, mix, send);
        }

        EffectsChain.Apply(mix, send, channels, preset.Delay, preset.Reverb);

        // Wrap the overhang round, as many times as it is longer than the loop.
        int loopSamples = loopFrames * channels;
        for (int i = loopSamples; i < mix.Length; i++)
        {
            mix[i % loopSamples] += mix[i];
        }

        return new SynthesizedClip(preset.Name, SynthesisFormat.SampleRate, channels,
            Mastering.ToPcm(mix, loopSamples, preset.Volume, preset.Drive), loop: true);
    }

    public static int LoopFrames(MusicPreset preset) => (int)Math.Round(preset.LoopSeconds * SynthesisFormat.SampleRate);

    // Steps land on whole frames computed from the loop length, so rounding never drifts across the loop.
    private static int StepFrame(MusicPreset preset, int loopFrames, int step) => (int)((long)step * loopFrames / preset.TotalSteps);

    private static void RenderTrack(MusicPreset preset, TrackPreset track, int trackIndex, int loopFrames, float[] mix, float[] send)
    {
        var instrument = track.Instrument;

        // Loops repeat notes exactly (the same chord, bass note or kick): a layer-note that recurs is rendered once
        // and mixed in at each place, kept only until its last use. Noise is seeded by the note's place in the
        // written sequence, so a repeated step sounds alike and the render does not depend on how often the
        // sequence is written out.
        var remaining = new Dictionary<LayerNote, int>();
        ForEachLayerNote(preset, track, loopFrames, (key, _, _) => remaining[key] = remaining.GetValueOrDefault(key) + 1);

        var shared = new Dictionary<LayerNote, float[]>();
        var scratch = Array.Empty<float>();
        ForEachLayerNote(preset, track, loopFrames, (key, start, velocity) =>
        {
            var layer = instrument.Layers[key.Layer];
            int length = LayerRenderer.Length(layer, key.Gate);
            uint seed = NoiseGenerator.Mix(preset.Seed, trackIndex, key.SeedPosition, key.Layer);
            int uses = remaining[key];
            bool reused = uses > 1 || shared.ContainsKey(key);
            float[] source;
            if (!reused)
            {
                if (scratch.Length < length)
                {
                    scratch = new float[length];
                }

                LayerRenderer.RenderMono(layer, key.Gate, key.Pitch, seed, scratch);
                source = scratch;
            }
            else if (!shared.TryGetValue(key, out source!))
            {
                source = new float[length];
                LayerRenderer.RenderMono(layer, key.Gate, key.Pitch, seed, source);
                shared[key] = source;
            }

            LayerRenderer.MixInto(source, length, start + LayerRenderer.StartOffset(layer), mix, send, preset.Channels,
                layer.Gain * velocity * track.Gain, layer.Pan + track.Pan, track.Send);
            if (uses == 1)
            {
                shared.Remove(key);
                remaining.Remove(key);
            }
            else
            {
                remaining[key] = uses - 1;
            }
        });
    }

    /// <summary>What makes two renders of a layer identical. Pitched layers ignore the seed, so their seed position is 0.</summary>
    private readonly record struct LayerNote(int Layer, double Pitch, int Gate, int SeedPosition);

    private delegate void LayerNoteAction(LayerNote key, int startFrame, double velocity);

    private static void ForEachLayerNote(MusicPreset preset, TrackPreset track, int loopFrames, LayerNoteAction action)
    {
        var instrument = track.Instrument;
        for (int n = 0; n < track.Notes.Count; n++)
        {
            var note = track.Notes[n];
            int start = StepFrame(preset, loopFrames, note.Step);
            int gate = StepFrame(preset, loopFrames, note.Step + note.Length) - start;
            for (int p = 0; p < note.Frequencies.Count; p++)
            {
                double pitch = note.Frequencies[p] / instrument.RootFrequency;
                for (int l = 0; l < instrument.Layers.Count; l++)
                {
                    int seedPosition = instrument.Layers[l].Wave == Waveform.Noise ? (note.Step % track.SequenceSteps) * 16 + p : 0;
                    action(new LayerNote(l, pitch, gate, seedPosition), start, note.Velocity);
                }
            }
        }
    }
}
