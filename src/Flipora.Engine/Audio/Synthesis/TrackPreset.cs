namespace Flipora.Engine.Audio.Synthesis;

internal sealed class TrackPreset
{
    public required InstrumentPreset Instrument { get; init; }

    public double Gain { get; init; } = 1;

    public double Pan { get; init; }

    /// <summary>Share of the track fed to the echo and room.</summary>
    public double Send { get; init; } = 0.3;

    /// <summary>Steps of the sequence as written; it repeats to fill the loop.</summary>
    public required int SequenceSteps { get; init; }

    /// <summary>The notes over the whole loop, in step order.</summary>
    public required IReadOnlyList<NoteEvent> Notes { get; init; }
}
