using System.Runtime.CompilerServices;

namespace Flipora.Engine.Audio.Synthesis;

/// <summary>
/// Runs one <see cref="FilterPreset"/>: a one-pole low/high pass or a resonant state-variable filter
/// (trapezoidal form, stable under fast cutoff sweeps).
/// </summary>
internal sealed class LayerFilter
{
    // Coefficients of a sweeping filter are refreshed this often; finer steps are inaudible and cost tan/exp calls.
    private const int SweepUpdateInterval = 16;

    private readonly FilterPreset _preset;
    private readonly double _k;
    private readonly double _sweepStep;
    private readonly int _sweepSamples;
    private double _cutoff;
    private int _untilUpdate;

    // One-pole state and coefficient.
    private double _z;
    private double _a;

    // State-variable state and coefficients.
    private double _ic1;
    private double _ic2;
    private double _a1;
    private double _a2;
    private double _a3;

    public LayerFilter(FilterPreset preset)
    {
        _preset = preset;
        _cutoff = preset.Cutoff;
        _k = 2.0 - 1.96 * preset.Resonance;
        if (preset.TargetCutoff > 0 && preset.Time > 0)
        {
            _sweepSamples = Math.Max(1, (int)(preset.Time * SynthesisFormat.SampleRate));
            _sweepStep = Math.Pow(preset.TargetCutoff / preset.Cutoff, SweepUpdateInterval / (double)_sweepSamples);
        }

        UpdateCoefficients();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float input, int sampleIndex)
    {
        if (_sweepSamples > 0 && sampleIndex < _sweepSamples + SweepUpdateInterval && --_untilUpdate <= 0)
        {
            _untilUpdate = SweepUpdateInterval;
            _cutoff = sampleIndex >= _sweepSamples ? _preset.TargetCutoff : _cutoff * _sweepStep;
            UpdateCoefficients();
        }

        double x = input;
        switch (_preset.Type)
        {
            case FilterType.Lowpass:
                _z += _a * (x - _z);
                return (float)_z;
            case FilterType.Highpass:
                _z += _a * (x - _z);
                return (float)(x - _z);
            default:
                double v3 = x - _ic2;
                double v1 = _a1 * _ic1 + _a2 * v3;
                double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
                _ic1 = 2 * v1 - _ic1;
                _ic2 = 2 * v2 - _ic2;
                return _preset.Type switch
                {
                    FilterType.SvfLowpass => (float)v2,
                    FilterType.SvfHighpass => (float)(x - _k * v1 - v2),
                    // Scaled by k so the peak gain stays 1 whatever the resonance.
                    _ => (float)(_k * v1),
                };
        }
    }

    private void UpdateCoefficients()
    {
        double fc = Math.Clamp(_cutoff, 10.0, SynthesisFormat.Nyquist * 0.98);
        if (_preset.Type is FilterType.Lowpass or FilterType.Highpass)
        {
            _a = 1.0 - Math.Exp(-2.0 * Math.PI * fc / SynthesisFormat.SampleRate);
            return;
        }

        double g = Math.Tan(Math.PI * fc / SynthesisFormat.SampleRate);
        _a1 = 1.0 / (1.0 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }
}
