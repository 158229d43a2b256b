using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>
/// An area of the bridge that switches it into or out of use: the bridge's own walls and the walls beneath it are
/// swapped, the bridge picture changes its drawing order, and (when the table asks for it) the ball moves to the
/// bridge's physics layer and back.
/// </summary>
public abstract class MostLevel1Plocha : Behaviour
{
    public const int InUseOrder = 3;
    public const int NotInUseOrder = 5;

    public GameObject? MostActivated;
    public GameObject? MostDeActivated;
    public SpriteRenderer? MostBg;

    /// <summary>The physics layer the ball in play is moved to while it rides the bridge; below 0, the ball's layer is left alone.</summary>
    public int MostBallLayer = -1;

    /// <summary>The ball's layer off the bridge, restored when it leaves.</summary>
    public int TableBallLayer;

    protected void SetBridgeInUse(bool inUse, GameObject other)
    {
        MostActivated?.SetActive(inUse);
        MostDeActivated?.SetActive(!inUse);
        if (MostBg is not null)
        {
            MostBg.SortingOrder = inUse ? InUseOrder : NotInUseOrder;
        }
        if (MostBallLayer >= 0 && LevelEngine.Instance?._activeBall is { } ball && other == ball)
        {
            ball.Layer = inUse ? MostBallLayer : TableBallLayer;
        }
    }
}
