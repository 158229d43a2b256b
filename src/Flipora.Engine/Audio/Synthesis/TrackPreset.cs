namespace Flipora.Engine.Audio.Synthesis;

internal sealed class TrackPreset
{
    public required InstrumentPreset Instrument { get; init; }

    public double Gain { get; init; } = 1;

    public double Pan { get; init; }

    /// <summary>Share of the track fed to the echo and room.</summary>
    public double Send { get; init; } = 0.3;

    /// <summary>The notes over the whole loop, in step order.</summary>
    public required IReadOnlyList<NoteEvent> Notes { get; init; }
}
