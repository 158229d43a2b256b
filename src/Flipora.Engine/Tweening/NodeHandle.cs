namespace Flipora.Engine.Tweening;

/// <summary>
/// A pooled node and the version it had when the handle was made. The handle is live while the two match: a node
/// that completes or is killed changes its version, so a stale handle can never reach the node's next use.
/// </summary>
internal readonly struct NodeHandle<TNode>
    where TNode : TweenNode
{
    private readonly TNode? _node;
    private readonly int _version;

    internal NodeHandle(TNode node)
    {
        _node = node;
        _version = node.Version;
    }

    /// <summary>The node behind the handle, whether or not the handle is still live.</summary>
    internal TNode? Node => _node;

    internal bool IsActive => _node != null && _node.Version == _version;

    /// <summary>The node while the handle is live, otherwise null: a call on a finished tween or sequence does nothing.</summary>
    internal TNode? Live => IsActive ? _node : null;

    internal bool TryGet(out TNode node)
    {
        node = Live!;
        return node != null;
    }

    internal void Kill(bool complete)
    {
        if (TryGet(out TNode node))
        {
            node.Owner.KillFromHandle(node, complete);
        }
    }
}
