using System.Numerics;

namespace Flipora.Engine.Physics;

/// <summary>The result of a ray cast; <see cref="Collider"/> is null (and the hit converts to false) when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
