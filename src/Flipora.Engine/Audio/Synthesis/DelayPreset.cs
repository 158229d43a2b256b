namespace Flipora.Engine.Audio.Synthesis;

/// <summary>Feedback echo: repeats every <see cref="Time"/> seconds, each <see cref="Feedback"/> times the last.</summary>
internal sealed class DelayPreset
{
    public double Time { get; init; } = 0.15;

    public double Feedback { get; init; } = 0.3;

    public double Mix { get; init; } = 0.25;
}
