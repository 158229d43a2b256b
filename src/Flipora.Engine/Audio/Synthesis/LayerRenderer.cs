namespace Flipora.Engine.Audio.Synthesis;

/// <summary>Renders one layer sample by sample and adds it into an interleaved float buffer.</summary>
internal static class LayerRenderer
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>Frames from the request's start to the end of the layer's release.</summary>
    public static int Span(LayerPreset layer, int gateFrames)
    {
        int gate = ResolveGate(layer, gateFrames);
        return StartOffset(layer) + new EnvelopeShape(layer.Envelope, gate).TotalSamples;
    }

    public static void Render(LayerPreset layer, in VoiceRequest request, float[] buffer, int channels)
    {
        int frames = buffer.Length / channels;
        int start = request.StartFrame + StartOffset(layer);
        if (start >= frames)
        {
            return;
        }

        var envelope = new EnvelopeShape(layer.Envelope, ResolveGate(layer, request.GateFrames));
        int count = Math.Min(envelope.TotalSamples, frames - start);
        double rate = SynthesisFormat.SampleRate;
        double frequency = layer.Frequency * request.PitchScale;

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
        double ringFixedStep = ring is { Frequency: > 0 } ? ring.Frequency * request.PitchScale / rate : 0;

        var filters = new LayerFilter[layer.Filters.Count];
        for (int i = 0; i < filters.Length; i++)
        {
            filters[i] = new LayerFilter(layer.Filters[i]);
        }

        var noise = new NoiseGenerator(request.Seed);
        float held = noise.Next();
        double duty = layer.Duty;
        double phase = 0;
        double modPhase = 0;
        double ringPhase = 0;
        double current = frequency;

        double amplitude = layer.Gain * request.Amplitude;
        double pan = Math.Clamp(layer.Pan + request.Pan, -1, 1);
        float left = (float)(amplitude * Math.Cos((pan + 1) * Math.PI / 4));
        float right = (float)(amplitude * Math.Sin((pan + 1) * Math.PI / 4));
        float mono = (float)amplitude;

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
                        phase -= Math.Floor(phase);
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
                phase -= Math.Floor(phase);
            }

            if (ring is not null)
            {
                value *= 1 - ring.Mix + ring.Mix * Math.Sin(TwoPi * ringPhase);
                ringPhase += ringFixedStep > 0 ? ringFixedStep : dt * ring.Ratio;
                ringPhase -= Math.Floor(ringPhase);
            }

            float sample = (float)(value * envelope.Level(n));
            for (int i = 0; i < filters.Length; i++)
            {
                sample = filters[i].Process(sample, n);
            }

            int index = (start + n) * channels;
            if (channels == 1)
            {
                buffer[index] += sample * mono;
            }
            else
            {
                buffer[index] += sample * left;
                buffer[index + 1] += sample * right;
            }
        }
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

    private static int StartOffset(LayerPreset layer) => (int)Math.Round(layer.Start * SynthesisFormat.SampleRate);

    private static double Oscillate(Waveform wave, double p, double dt, double duty)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Math.Sin(TwoPi * p);
            case Waveform.Saw:
                // Starts at 0 and rises, so a note does not begin on a step.
                double q = p + 0.5;
                q -= Math.Floor(q);
                return 2 * q - 1 - PolyBlep(q, dt);
            case Waveform.Square:
                double v = p < duty ? 1 : -1;
                double fall = p - duty;
                fall -= Math.Floor(fall);
                return v + PolyBlep(p, dt) - PolyBlep(fall, dt);
            default:
                double t = p + 0.25;
                t -= Math.Floor(t);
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
