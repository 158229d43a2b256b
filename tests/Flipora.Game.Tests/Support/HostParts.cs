using Flipora.Game.Shell;

namespace Flipora.Game.Tests.Support;

/// <summary>The parts of the main scene that a <see cref="GameHost"/> builds, each by the composition's own method.</summary>
[Flags]
public enum HostParts
{
    /// <summary>The wired services alone; the test builds what it tests.</summary>
    None = 0,

    /// <summary>The game's documents, sprites and screens (<see cref="GameScenes.RegisterResources"/>).</summary>
    Resources = 1,

    /// <summary>The objects every scene with a table places, over the resources they load (<see cref="GameScenes.AddPlacedServices"/>).</summary>
    Placed = Resources | 2,

    /// <summary>The root object with the game model and the wallet (<see cref="GameScenes.AddRoot"/>).</summary>
    Root = 4,

    /// <summary>The main scene without its root context, as a table on its own has it.</summary>
    Table = Placed | Root,
}
