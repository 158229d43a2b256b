/*
 * Describes one loop for MusicRenderer, deriving both grid size and duration from the bar and beat
 * counts.
 */
namespace Flipora.Engine.Audio.Synthesis;

/// <summary>A sequenced loop: tracks of instruments on a step grid of <see cref="TotalSteps"/> steps.</summary>
internal sealed class MusicPreset
{
    public required string Name { get; init; }

    public double Bpm { get; init; } = 120;

    public int BeatsPerBar { get; init; } = 4;

    public int StepsPerBeat { get; init; } = 4;

    public int Bars { get; init; } = 8;

    public int Channels { get; init; } = 2;

    public double Volume { get; init; } = 0.85;

    /// <summary>
    /// At 0 or below, Mastering.ToPcm skips the soft clip.
    /// </summary>
    public double Drive { get; init; }

    public int Seed { get; init; } = 1;

    public required IReadOnlyList<TrackPreset> Tracks { get; init; }

    public DelayPreset? Delay { get; init; }

    public ReverbPreset? Reverb { get; init; }

    public int TotalSteps => Bars * BeatsPerBar * StepsPerBeat;

    /// <summary>
    /// A beat lasts 60 / Bpm seconds, so the defaults give 32 beats * 0.5 s = 16 s.
    /// </summary>
    public double LoopSeconds => Bars * BeatsPerBar * 60.0 / Bpm;
}
