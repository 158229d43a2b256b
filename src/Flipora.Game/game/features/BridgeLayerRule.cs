using Flipora.Engine.Core;
using Flipora.Engine.Physics;

namespace Flipora.Game.Features;

/// <summary>
/// Keeps the bridge's physics layer apart from the table's while the bridge exists: a ball riding the bridge meets only
/// the bridge's rails and bumpers, a ball beneath it only the table. The bridge's areas move the ball between the layers.
/// </summary>
public sealed class BridgeLayerRule : Behaviour
{
    public int BridgeLayer = 8;
    public int TableLayer;

    // The rule stays when the bridge goes: two tables can be alive at once (the upgrade screen over the table screen),
    // and only a bridge puts anything on its layer.
    protected override void Awake() => PhysicsWorld.Current?.IgnoreLayerCollision(TableLayer, BridgeLayer);
}
