using Flipora.Engine.Physics;

namespace Flipora.Game.Features;

/// <summary>The bridge's entry area: anything entering it switches the bridge into use.</summary>
public sealed class MostLevel1AktivacnaPlocha : BridgeArea
{
    protected override void OnTriggerEnter2D(Collider2D other) => SetBridgeInUse(true, other.AttachedRigidbody?.GameObject ?? other.GameObject);
}
