namespace Flipora.Engine.Audio.Synthesis;

/// <summary>An <see cref="EnvelopePreset"/> resolved to samples for one gate length.</summary>
internal readonly struct EnvelopeShape
{
    // A ramp of at least half a millisecond keeps a hard attack from clicking.
    private const double MinAttackSeconds = 0.0005;

    private readonly double _attack;
    private readonly double _decay;
    private readonly double _sustain;
    private readonly double _release;
    private readonly double _curve;
    private readonly int _gate;
    private readonly double _levelAtGate;

    public EnvelopeShape(EnvelopePreset preset, int gateSamples)
    {
        double rate = SynthesisFormat.SampleRate;
        _attack = Math.Max(preset.Attack, MinAttackSeconds) * rate;
        _decay = preset.Decay * rate;
        _sustain = preset.Sustain;
        _release = Math.Max(preset.Release, MinAttackSeconds) * rate;
        _curve = preset.Curve;
        _gate = gateSamples;
        _levelAtGate = Held(gateSamples);
        TotalSamples = gateSamples + (int)Math.Ceiling(_release);
    }

    /// <summary>Gate plus release: after this the layer is silent.</summary>
    public int TotalSamples { get; }

    /// <summary>The gate that lets attack and decay play out, used when an effect layer gives no length.</summary>
    public static int NaturalGate(EnvelopePreset preset)
    {
        return (int)Math.Round((Math.Max(preset.Attack, MinAttackSeconds) + preset.Decay) * SynthesisFormat.SampleRate);
    }

    public double Level(int n)
    {
        if (n < _gate)
        {
            return Held(n);
        }

        double r = (n - _gate) / _release;
        return r >= 1 ? 0 : _levelAtGate * Shape(1 - r);
    }

    private double Held(int n)
    {
        if (n < _attack)
        {
            return n / _attack;
        }

        double d = n - _attack;
        if (d < _decay)
        {
            return _sustain + (1 - _sustain) * Shape(1 - d / _decay);
        }

        return _sustain;
    }

    private double Shape(double x)
    {
        return _curve == 1 ? x : _curve == 2 ? x * x : Math.Pow(x, _curve);
    }
}
