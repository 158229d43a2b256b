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
        var trackBuffer = new float[end * channels];
        for (int t = 0; t < preset.Tracks.Count; t++)
        {
            var track = preset.Tracks[t];
            Array.Clear(trackBuffer);
            RenderTrack(preset, track, t, loopFrames, trackBuffer);
            float gain = (float)track.Gain;
            float sendGain = (float)(track.Gain * track.Send);
            for (int i = 0; i < trackBuffer.Length; i++)
            {
                float x = trackBuffer[i];
                mix[i] += x * gain;
                send[i] += x * sendGain;
            }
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

    private static void RenderTrack(MusicPreset preset, TrackPreset track, int trackIndex, int loopFrames, float[] buffer)
    {
        var instrument = track.Instrument;
        for (int n = 0; n < track.Notes.Count; n++)
        {
            var note = track.Notes[n];
            int start = StepFrame(preset, loopFrames, note.Step);
            int gate = StepFrame(preset, loopFrames, note.Step + note.Length) - start;
            for (int p = 0; p < note.Frequencies.Count; p++)
            {
                for (int l = 0; l < instrument.Layers.Count; l++)
                {
                    var request = new VoiceRequest
                    {
                        StartFrame = start,
                        GateFrames = gate,
                        PitchScale = note.Frequencies[p] / instrument.RootFrequency,
                        Amplitude = note.Velocity,
                        Pan = track.Pan,
                        Seed = NoiseGenerator.Mix(preset.Seed, trackIndex, n, p * 64 + l),
                    };
                    LayerRenderer.Render(instrument.Layers[l], request, buffer, preset.Channels);
                }
            }
        }
    }
}
