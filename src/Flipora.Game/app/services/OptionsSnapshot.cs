using Flipora.Engine.Input;

namespace Flipora.Game.Services;

/// <summary>What the options popup changes, as the settings file keeps it.</summary>
public sealed class OptionsSnapshot
{
    public int MusicVolume { get; set; } = 100;

    public int EffectsVolume { get; set; } = 100;

    public bool Fullscreen { get; set; }

    public bool Vsync { get; set; } = true;

    public Key[] LeftFlipper { get; set; } = [];

    public Key[] RightFlipper { get; set; } = [];

    public Key[] Plunger { get; set; } = [];

    public Key[] Menu { get; set; } = [];
}
