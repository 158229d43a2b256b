using Flipora.Engine.Audio.Synthesis;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Shell;

/// <summary>What the executable hands to the scenes: where the data is, the sounds (none when silent) and the backend's loading work.</summary>
public sealed class SceneSetup
{
    public required string AssetsDirectory { get; init; }

    /// <summary>The synthesised sounds, rendered while the loader shows; none in a silent run.</summary>
    public SoundLibrary? Sounds { get; init; }

    /// <summary>Loading steps of the backend for the game's sprites (rasterising the atlas), run by the loader one batch a frame.</summary>
    public Func<SpriteSheet, IReadOnlyList<Action>>? BackendPreparation { get; init; }

    /// <summary>
    /// The sprites' sheet read ahead on another thread, with the faults of its files still to be logged; taken by the first
    /// registration of the resources, which otherwise reads the folder itself.
    /// </summary>
    public (SpriteSheet Sheet, IReadOnlyList<string> Faults)? SpritesRead { get; set; }

    /// <summary>The sprites of the game, known once the resources are registered.</summary>
    public SpriteSheet? Sprites { get; set; }
}
