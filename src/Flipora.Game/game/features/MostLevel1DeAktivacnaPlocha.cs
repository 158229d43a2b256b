using Flipora.Engine.Physics;

namespace Flipora.Game.Features;

/// <summary>The bridge's exit area: anything leaving it switches the bridge out of use.</summary>
public sealed class MostLevel1DeAktivacnaPlocha : BridgeArea
{
    protected override void OnTriggerExit2D(Collider2D other) => SetBridgeInUse(false, other.AttachedRigidbody?.GameObject ?? other.GameObject);
}
