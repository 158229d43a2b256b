using System.Numerics;
using Flipora.Engine.Core;

namespace Flipora.Engine.Physics;

/// <summary>
/// What a collision hook learns about a contact, seen from the object receiving the hook: <see cref="Collider"/> is the incoming
/// collider (the other object's), <see cref="OtherCollider"/> the receiver's own. The world reuses these objects: one is valid
/// during the hook it was passed to; its contents change with the next step, and after an exit it may serve another pair.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPair _pair;
    private readonly bool _forA;

    internal Collision2D(ContactPair pair, bool forA)
    {
        _pair = pair;
        _forA = forA;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider => _forA ? _pair.B : _pair.A;

    /// <summary>The receiving object's collider.</summary>
    public Collider2D OtherCollider => _forA ? _pair.A : _pair.B;

    /// <summary>The other collider's rigidbody, or null for a static collider.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other object: its rigidbody's object, else the other collider's object.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>The receiver's velocity minus the other's, both taken before the step that produced the contact (units per second).</summary>
    public Vector2 RelativeVelocity => _forA ? _pair.RelativeVelocity : -_pair.RelativeVelocity;

    public int ContactCount => _pair.PointCount;

    /// <summary>A contact point in world units, its normal pointing from the other collider towards the receiver.</summary>
    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)_pair.PointCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the collision has {_pair.PointCount} contact points");
        }
        var p = _pair.Points[index];
        return _forA ? p with { Normal = -p.Normal } : p;
    }
}
