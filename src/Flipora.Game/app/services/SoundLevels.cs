namespace Flipora.Game.Services;

/// <summary>The player's volumes for the music and for the effects, in percent, from the settings.</summary>
public sealed class SoundLevels
{
    public int MusicVolume { get; set; } = 100;

    public int EffectsVolume { get; set; } = 100;
}
