namespace Flipora.Engine.Audio.Synthesis;

/// <summary>Where and how one layer plays into a mix buffer.</summary>
internal readonly struct VoiceRequest
{
    /// <summary>Frame in the buffer where the sound or note starts (the layer's own start is added).</summary>
    public int StartFrame { get; init; }

    /// <summary>Frames the note is held; negative means the layer's own length (effects).</summary>
    public int GateFrames { get; init; }

    /// <summary>Factor on every pitch of the layer.</summary>
    public double PitchScale { get; init; }

    public double Amplitude { get; init; }

    /// <summary>Added to the layer's pan.</summary>
    public double Pan { get; init; }

    public uint Seed { get; init; }
}
