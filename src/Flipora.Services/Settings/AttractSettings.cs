namespace Flipora.Services.Settings;

/// <summary>The attract mode: how long the start screen or the selector waits without input before the tables play by themselves.</summary>
public sealed class AttractSettings
{
    /// <summary>Seconds without input; 0 turns the attract mode off.</summary>
    public double IdleSeconds { get; set; } = 30;
}
