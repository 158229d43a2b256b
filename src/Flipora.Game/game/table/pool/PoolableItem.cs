using Flipora.Engine.Core;

namespace Flipora.Game.Table;

/// <summary>Marks a recyclable object and remembers the resource it was made from.</summary>
public sealed class PoolableItem : Behaviour
{
    public string _itemType { get; set; } = "";

    /// <summary>In the pool, waiting to be handed out.</summary>
    [NotCopied]
    public bool IsIdle;

    /// <summary>The pool's renewal the item was made in; one made before the last renewal is not taken back.</summary>
    internal int Generation;

    /// <summary>Gives the item back to the pool, or destroys it when the pool has gone with its scene.</summary>
    public void _destroy()
    {
        if (Runtime.Services.TryGet<ObjectPool>(out var pool) && !pool.IsNullOrDestroyed())
        {
            pool._push(this);
        }
        else
        {
            Destroy(GameObject);
        }
    }
}
