namespace Flipora.Game.Services;

/// <summary>What the options popup changes besides the keys, as the settings file keeps it.</summary>
public sealed class OptionsSnapshot
{
    public int MusicVolume { get; set; } = 100;

    public int EffectsVolume { get; set; } = 100;

    public bool Fullscreen { get; set; }

    public bool Vsync { get; set; } = true;
}
