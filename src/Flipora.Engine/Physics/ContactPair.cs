using System.Numerics;

namespace Flipora.Engine.Physics;

/// <summary>Two colliders in touch, kept from the step they meet until the step they part. A is the collider with the lower id.</summary>
internal sealed class ContactPair
{
    public const int MaxPoints = 8;

    public readonly ContactPoint2D[] Points = new ContactPoint2D[MaxPoints];
    public readonly Collision2D ForA;
    public readonly Collision2D ForB;

    public Collider2D A = null!;
    public Collider2D B = null!;
    public long Key;

    /// <summary>The step in which the engine last reported the pair touching.</summary>
    public int Stamp;
    public bool IsNew;
    public bool IsTrigger;

    /// <summary>At least one of the bodies was awake and moving in the last step (no stay hooks for pairs at rest).</summary>
    public bool Awake;
    public bool Ended;

    /// <summary>Points with normals pointing from A towards B.</summary>
    public int PointCount;

    /// <summary>A's velocity minus B's, before the step.</summary>
    public Vector2 RelativeVelocity;

    public ContactPair()
    {
        ForA = new Collision2D(this, true);
        ForB = new Collision2D(this, false);
    }

    public void Reset(Collider2D a, Collider2D b, long key, int stamp)
    {
        A = a;
        B = b;
        Key = key;
        Stamp = stamp - 1;
        IsNew = true;
        IsTrigger = a.IsTrigger || b.IsTrigger;
        Awake = false;
        Ended = false;
        PointCount = 0;
        RelativeVelocity = Vector2.Zero;
    }

    public void Clear()
    {
        A = null!;
        B = null!;
        PointCount = 0;
    }
}
