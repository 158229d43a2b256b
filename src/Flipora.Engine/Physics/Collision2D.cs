using Flipora.Engine.Core;

namespace Flipora.Engine.Physics;

/// <summary>What a collision hook learns about the contact: the other collider and its object.</summary>
public sealed class Collision2D
{
    public Collider2D Collider { get; internal set; } = null!;

    public Collider2D OtherCollider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;
}
