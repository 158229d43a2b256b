using System.Runtime.CompilerServices;

namespace Flipora.Engine.Audio.Synthesis;

/// <summary>
/// A small Schroeder-style room for one channel: parallel damped comb filters into series all-passes.
/// The right channel uses slightly longer lines so stereo output is wide.
/// </summary>
internal sealed class Reverb
{
    // Mutually prime line lengths at 44.1 kHz, the classic tuning for an even, colourless tail.
    private static ReadOnlySpan<int> CombLengths => [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static ReadOnlySpan<int> AllpassLengths => [556, 441, 341, 225];

    private const int StereoSpread = 23;
    private const float InputGain = 0.015f;
    private const float OutputGain = 3f;

    private readonly float[][] _combs;
    private readonly int[] _combIndex;
    private readonly float[] _combStore;
    private readonly float[][] _allpasses;
    private readonly int[] _allpassIndex;
    private readonly float _feedback;
    private readonly float _damp;

    public Reverb(ReverbPreset preset, int channel)
    {
        int spread = channel * StereoSpread;
        double scale = LineScale(preset);
        _combs = new float[CombLengths.Length][];
        for (int i = 0; i < CombLengths.Length; i++)
        {
            _combs[i] = new float[(int)(CombLengths[i] * scale) + spread];
        }

        _allpasses = new float[AllpassLengths.Length][];
        for (int i = 0; i < AllpassLengths.Length; i++)
        {
            _allpasses[i] = new float[AllpassLengths[i] + spread];
        }

        _combIndex = new int[_combs.Length];
        _combStore = new float[_combs.Length];
        _allpassIndex = new int[_allpasses.Length];
        _feedback = (float)Feedback(preset);
        _damp = (float)(preset.Damping * 0.4);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float input)
    {
        float x = input * InputGain;
        float sum = 0;
        for (int i = 0; i < _combs.Length; i++)
        {
            float[] line = _combs[i];
            int j = _combIndex[i];
            float y = line[j];
            _combStore[i] = y * (1 - _damp) + _combStore[i] * _damp;
            line[j] = x + _combStore[i] * _feedback;
            _combIndex[i] = j + 1 == line.Length ? 0 : j + 1;
            sum += y;
        }

        for (int i = 0; i < _allpasses.Length; i++)
        {
            float[] line = _allpasses[i];
            int j = _allpassIndex[i];
            float buffered = line[j];
            line[j] = sum + buffered * 0.5f;
            sum = buffered - sum;
            _allpassIndex[i] = j + 1 == line.Length ? 0 : j + 1;
        }

        return sum * OutputGain;
    }

    /// <summary>Samples until the tail has fallen 80 dB.</summary>
    public static int TailSamples(ReverbPreset preset)
    {
        double longest = CombLengths[^1] * LineScale(preset) + StereoSpread;
        double passes = Math.Log(1e-4) / Math.Log(Feedback(preset));
        int allpassTail = 0;
        foreach (int length in AllpassLengths)
        {
            allpassTail += length * 4;
        }

        return (int)Math.Ceiling(longest * passes) + allpassTail;
    }

    // Kept below 0.92 so the room stays short: a tail of about three seconds at full size.
    private static double Feedback(ReverbPreset preset) => 0.7 + 0.22 * preset.Size;

    private static double LineScale(ReverbPreset preset) => 0.6 + 0.4 * preset.Size;
}
