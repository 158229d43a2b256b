using Flipora.Game.Controls;

namespace Flipora.Game.Services;

/// <summary>Keeps the player's options in the settings file.</summary>
public interface IOptionsStore
{
    /// <summary>Writes the options and the keys; false (and the player keeps playing with them) when the file cannot take them.</summary>
    bool Save(OptionsSnapshot options, ActionMap keys);
}
