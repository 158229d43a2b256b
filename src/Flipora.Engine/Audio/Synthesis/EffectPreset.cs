namespace Flipora.Engine.Audio.Synthesis;

/// <summary>A one-shot sound effect: layers mixed, then echo and room, then drive and level.</summary>
internal sealed class EffectPreset
{
    public required string Name { get; init; }

    public int Channels { get; init; } = 1;

    /// <summary>Peak level of the finished sound, 0..1.</summary>
    public double Volume { get; init; } = 0.9;

    /// <summary>Soft-clipping amount; 0 is clean.</summary>
    public double Drive { get; init; }

    public int Seed { get; init; } = 1;

    public required IReadOnlyList<LayerPreset> Layers { get; init; }

    public DelayPreset? Delay { get; init; }

    public ReverbPreset? Reverb { get; init; }
}
