namespace Flipora.Engine.Audio.Synthesis;

/// <summary>Pitch glide from the layer's pitch to <see cref="TargetRatio"/> times it, over <see cref="Time"/> seconds after <see cref="Delay"/>.</summary>
internal sealed class SweepPreset
{
    public double TargetRatio { get; init; } = 1;

    public double Time { get; init; } = 0.1;

    public double Delay { get; init; }

    public SweepCurve Curve { get; init; } = SweepCurve.Exponential;
}
