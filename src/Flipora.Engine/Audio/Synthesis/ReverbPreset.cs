namespace Flipora.Engine.Audio.Synthesis;

/// <summary>A short room: <see cref="Size"/> sets the decay, <see cref="Damping"/> darkens the tail.</summary>
internal sealed class ReverbPreset
{
    public double Size { get; init; } = 0.5;

    public double Damping { get; init; } = 0.5;

    public double Mix { get; init; } = 0.2;
}
