using System.Runtime.CompilerServices;

namespace Flipora.Engine.Audio.Synthesis;

/// <summary>Renders one layer sample by sample as a mono signal, and mixes such signals into interleaved buffers.</summary>
internal static class LayerRenderer
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>Frames from the request's start to the end of the layer's release.</summary>
    public static int Span(LayerPreset layer, int gateFrames)
    {
        int gate = ResolveGate(layer, gateFrames);
        return StartOffset(layer) + new EnvelopeShape(layer.Envelope, gate).TotalSamples;
    }

    /// <summary>Frames <see cref="RenderMono"/> writes for this gate (the layer's start offset not included).</summary>
    public static int Length(LayerPreset layer, int gateFrames)
    {
        return new EnvelopeShape(layer.Envelope, ResolveGate(layer, gateFrames)).TotalSamples;
    }

    /// <summary>Frame offset of the layer from the start of its sound or note.</summary>
    public static int StartOffset(LayerPreset layer) => (int)Math.Round(layer.Start * SynthesisFormat.SampleRate);

    /// <summary>
    /// Adds <paramref name="count"/> mono samples into an interleaved buffer from <paramref name="startFrame"/> on,
    /// at an equal-power pan, and the same times <paramref name="sendShare"/> into <paramref name="send"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(float[] source, int count, int startFrame, float[] buffer, float[]? send, int channels,
        double amplitude, double pan, double sendShare)
    {
        int frames = buffer.Length / channels;
        count = Math.Min(count, frames - startFrame);
        pan = Math.Clamp(pan, -1, 1);
        float sendGain = (float)sendShare;
        if (channels == 1)
        {
            float g = (float)amplitude;
            for (int n = 0; n < count; n++)
            {
                float m = source[n] * g;
                buffer[startFrame + n] += m;
                if (send is not null)
                {
                    send[startFrame + n] += m * sendGain;
                }
            }

            return;
        }

        float left = (float)(amplitude * Math.Cos((pan + 1) * Math.PI / 4));
        float right = (float)(amplitude * Math.Sin((pan + 1) * Math.PI / 4));
        for (int n = 0; n < count; n++)
        {
            int index = (startFrame + n) * 2;
            float l = source[n] * left;
            float r = source[n] * right;
            buffer[index] += l;
            buffer[index + 1] += r;
            if (send is not null)
            {
                send[index] += l * sendGain;
                send[index + 1] += r * sendGain;
            }
        }
    }

    /// <summary>
    /// Renders the layer at unit gain into <paramref name="output"/> (which must hold <see cref="Length"/> samples),
    /// starting at the layer's own start; returns the number of samples written.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int RenderMono(LayerPreset layer, int gateFrames, double pitchScale, uint seed, float[] output)
    {
        var envelope = new EnvelopeShape(layer.Envelope, ResolveGate(layer, gateFrames));
        int count = envelope.TotalSamples;
        double rate = SynthesisFormat.SampleRate;
        double frequency = layer.Frequency * pitchScale;

        // Pitch sweep: a per-sample factor (exponential) or increment (linear) until the target is reached.
        var sweep = layer.Sweep;
        int sweepDelay = sweep is null ? 0 : (int)(sweep.Delay * rate);
        int sweepEnd = sweep is null ? 0 : sweepDelay + Math.Max(1, (int)(sweep.Time * rate));
        double sweepFactor = 1;
        double sweepIncrement = 0;
        if (sweep is not null)
        {
            int sweepFrames = sweepEnd - sweepDelay;
            sweepFactor = Math.Pow(sweep.TargetRatio, 1.0 / sweepFrames);
            sweepIncrement = frequency * (sweep.TargetRatio - 1) / sweepFrames;
        }

        var vibrato = layer.Vibrato;
        double vibratoStep = vibrato is null ? 0 : TwoPi * vibrato.Rate / rate;
        double vibratoDepth = vibrato is null ? 0 : vibrato.Depth * Math.Log(2) / 12;
        int vibratoDelay = vibrato is null ? 0 : (int)(vibrato.Delay * rate);

        var fm = layer.Fm;
        double fmIndex = fm?.Index ?? 0;
        double fmFall = fm is { Decay: > 0 } ? Math.Exp(-1.0 / (fm.Decay * rate)) : 1;
        var ring = layer.Ring;
        double ringFixedStep = ring is { Frequency: > 0 } ? ring.Frequency * pitchScale / rate : 0;

        var filters = new LayerFilter[layer.Filters.Count];
        for (int i = 0; i < filters.Length; i++)
        {
            filters[i] = new LayerFilter(layer.Filters[i]);
        }

        var noise = new NoiseGenerator(seed);
        float held = noise.Next();
        double duty = layer.Duty;
        double phase = 0;
        double modPhase = 0;
        double ringPhase = 0;
        double current = frequency;

        for (int n = 0; n < count; n++)
        {
            if (sweep is not null && n >= sweepDelay && n < sweepEnd)
            {
                current = sweep.Curve == SweepCurve.Exponential ? current * sweepFactor : current + sweepIncrement;
            }

            double f = current;
            if (vibrato is not null && n >= vibratoDelay)
            {
                f *= Math.Exp(vibratoDepth * Math.Sin(vibratoStep * (n - vibratoDelay)));
            }

            double dt = f / rate;
            double value;
            if (layer.Wave == Waveform.Noise)
            {
                if (f <= 0)
                {
                    value = noise.Next();
                }
                else
                {
                    phase += dt;
                    if (phase >= 1)
                    {
                        phase -= 1;
                        held = noise.Next();
                    }

                    value = held;
                }
            }
            else
            {
                double p = phase;
                if (fm is not null)
                {
                    p += fmIndex * Math.Sin(TwoPi * modPhase) / TwoPi;
                    modPhase += dt * fm.Ratio;
                    modPhase -= Math.Floor(modPhase);
                    fmIndex *= fmFall;
                    p -= Math.Floor(p);
                }

                value = Oscillate(layer.Wave, p, dt, duty);
                phase += dt;
                if (phase >= 1)
                {
                    phase -= 1;
                }
            }

            if (ring is not null)
            {
                value *= 1 - ring.Mix + ring.Mix * Math.Sin(TwoPi * ringPhase);
                ringPhase += ringFixedStep > 0 ? ringFixedStep : dt * ring.Ratio;
                if (ringPhase >= 1)
                {
                    ringPhase -= 1;
                }
            }

            float sample = (float)(value * envelope.Level(n));
            for (int i = 0; i < filters.Length; i++)
            {
                sample = filters[i].Process(sample, n);
            }

            output[n] = sample;
        }

        return count;
    }

    private static int ResolveGate(LayerPreset layer, int gateFrames)
    {
        if (gateFrames >= 0)
        {
            return gateFrames;
        }

        return layer.Length > 0
            ? (int)Math.Round(layer.Length * SynthesisFormat.SampleRate)
            : EnvelopeShape.NaturalGate(layer.Envelope);
    }

    private static double Oscillate(Waveform wave, double p, double dt, double duty)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Math.Sin(TwoPi * p);
            case Waveform.Saw:
                // Starts at 0 and rises, so a note does not begin on a step.
                double q = p < 0.5 ? p + 0.5 : p - 0.5;
                return 2 * q - 1 - PolyBlep(q, dt);
            case Waveform.Square:
                // Centred on its mean (2 duty - 1), so a narrow pulse adds no DC offset.
                double v = (p < duty ? 1 : -1) - (2 * duty - 1);
                double fall = p >= duty ? p - duty : p - duty + 1;
                return v + PolyBlep(p, dt) - PolyBlep(fall, dt);
            default:
                double t = p < 0.75 ? p + 0.25 : p - 0.75;
                return 1 - 4 * Math.Abs(t - 0.5);
        }
    }

    // Band-limits the steps of saw and square waves, which would otherwise alias audibly at high pitches.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }

        return 0;
    }
}
