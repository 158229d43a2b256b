using Flipora.Engine.Core;
using Flipora.Engine.Physics;

namespace Flipora.Game.Table;

/// <summary>The drain below the flippers: a lost ball, or a coin that fell through.</summary>
public sealed class BallCheckScript : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var engine = LevelEngine.Instance;
        if (engine is not null && other.GameObject == engine._activeBall)
        {
            Destroy(engine._activeBall);
            engine.BallLost();
            Sounds.Play(Runtime.Random.Value > 0.5f ? Sounds.Wrong1 : Sounds.Wrong2);
            return;
        }
        other.GetComponentInParent<PoolableItem>()?._destroy();
    }
}
