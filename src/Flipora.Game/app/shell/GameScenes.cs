using Flipora.Engine.Core;

namespace Flipora.Game.Shell;

/// <summary>Registers the game's scenes and resources and builds the scene a run starts with.</summary>
public static class GameScenes
{
    public const string MainScene = "MainScene";

    /// <summary>Builds the first scene of a run.</summary>
    public static void BuildStartScene()
    {
        _ = new GameObject(MainScene);
    }
}
