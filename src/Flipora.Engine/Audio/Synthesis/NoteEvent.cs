namespace Flipora.Engine.Audio.Synthesis;

/// <summary>One note (or chord) of a track, placed on the loop's step grid.</summary>
internal sealed class NoteEvent
{
    public required int Step { get; init; }

    public required int Length { get; init; }

    /// <summary>Several pitches make a chord.</summary>
    public required IReadOnlyList<double> Frequencies { get; init; }

    public double Velocity { get; init; } = 1;
}
