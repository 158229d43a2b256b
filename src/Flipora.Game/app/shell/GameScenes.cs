using Flipora.Engine.Core;

namespace Flipora.Game.Shell;

/// <summary>Registers the game's scenes and resources and builds the scene a run starts with.</summary>
public static class GameScenes
{
    public const string MainScene = "MainScene";

    /// <summary>The pull of a table in world units per second squared: low enough for a full plunger pull at the speed limit to round the top.</summary>
    public static readonly System.Numerics.Vector2 TableGravity = new(0, -600);

    /// <summary>Builds the first scene of a run.</summary>
    public static void BuildStartScene()
    {
        _ = new GameObject(MainScene);
    }
}
