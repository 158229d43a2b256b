namespace Flipora.Services.Settings;

/// <summary>Volumes in percent, 0 to 100; the sound toggle of the game still silences both.</summary>
public sealed class AudioSettings
{
    public int MusicVolume { get; set; } = 100;

    public int EffectsVolume { get; set; } = 100;
}
