namespace Flipora.Engine.Audio.Synthesis;

/// <summary>A voice the sequencer plays: a note of frequency f plays every layer transposed by f / <see cref="RootFrequency"/>.</summary>
internal sealed class InstrumentPreset
{
    public required string Name { get; init; }

    public double RootFrequency { get; init; } = 440;

    public required IReadOnlyList<LayerPreset> Layers { get; init; }
}
