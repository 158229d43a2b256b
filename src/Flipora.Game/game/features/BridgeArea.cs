using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>
/// An area of the bridge that switches it into or out of use: the bridge's own walls and the walls beneath it are
/// swapped and the bridge picture changes its drawing order. A table may also move the ball to a physics layer of
/// its own while it rides the bridge, so that it passes over the elements beneath without hiding them.
/// </summary>
public abstract class BridgeArea : Behaviour
{
    public const int InUseOrder = 3;
    public const int NotInUseOrder = 5;

    public GameObject? MostActivated;
    public GameObject? MostDeActivated;
    public SpriteRenderer? MostBg;

    /// <summary>The layer of the ball in play while it rides the bridge; below 0 the ball's layer is left alone.</summary>
    public int BridgeBallLayer = -1;

    /// <summary>The ball's layer off the bridge, restored when it leaves.</summary>
    public int TableBallLayer;

    /// <summary>
    /// The layers the ball on the bridge passes through (the playfield beneath), for as long as the table exists. Ignoring
    /// works both ways, so the rails belong on the bridge's layer and the two areas on a third layer that meets the ball on either.
    /// </summary>
    public int[] BridgeIgnoredLayers = [];

    /// <summary>
    /// The drawing order of the ball's picture while it rides the bridge (over the bridge picture's 3) and off it (under its 5),
    /// so a ball passing beneath the bridge is seen beneath it; below 0 the picture is left alone.
    /// </summary>
    public int BallOrderOnBridge = -1;

    public int BallOrderBeneath = 4;

    protected override void Awake() => IgnoreBeneath(true);

    protected override void OnDestroy() => IgnoreBeneath(false);

    protected void SetBridgeInUse(bool inUse, GameObject other)
    {
        MostActivated?.SetActive(inUse);
        MostDeActivated?.SetActive(!inUse);
        if (MostBg is not null)
        {
            MostBg.SortingOrder = inUse ? InUseOrder : NotInUseOrder;
        }
        if (!LevelEngine.TryGet(out var engine) || engine._activeBall is not { } ball || other != ball)
        {
            return;
        }
        if (BridgeBallLayer >= 0)
        {
            ball.Layer = inUse ? BridgeBallLayer : TableBallLayer;
        }
        if (BallOrderOnBridge >= 0 && ball.GetComponent<BallScript>()!.Image is { } picture)
        {
            picture.GetComponent<SpriteRenderer>()!.SortingOrder = inUse ? BallOrderOnBridge : BallOrderBeneath;
        }
    }

    private void IgnoreBeneath(bool ignore)
    {
        if (BridgeBallLayer < 0 || PhysicsWorld.Current is not { } world)
        {
            return;
        }
        for (var i = 0; i < BridgeIgnoredLayers.Length; i++)
        {
            world.IgnoreLayerCollision(BridgeBallLayer, BridgeIgnoredLayers[i], ignore);
        }
    }
}
