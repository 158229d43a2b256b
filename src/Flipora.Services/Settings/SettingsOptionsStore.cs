/*
 * Passes SettingsLoader.Save an edit that assigns just the volumes, display switches and key map,
 * and returns the loader's result to the caller.
 */
using Flipora.Engine.Core;
using Flipora.Game.Controls;
using Flipora.Game.Services;

namespace Flipora.Services.Settings;

/// <summary>The options popup's choices written into the settings file.</summary>
public sealed class SettingsOptionsStore(string configDirectory) : IOptionsStore
{
    public bool Save(OptionsSnapshot options, ActionMap keys) =>
        SettingsLoader.Save(configDirectory, "the options", settings =>
        {
            // An out-of-range volume is pulled to the nearest bound, not refused: 130 is stored as
            // 100, -5 as 0.
            settings.Audio.MusicVolume = Math.Clamp(options.MusicVolume, 0, 100);
            settings.Audio.EffectsVolume = Math.Clamp(options.EffectsVolume, 0, 100);
            settings.Window.Fullscreen = options.Fullscreen;
            settings.Window.Vsync = options.Vsync;
            // Replaces the whole map without merging, so the caller must pass every binding it
            // wants kept.
            settings.Keys = keys;
        }, Log.Warning);
}
