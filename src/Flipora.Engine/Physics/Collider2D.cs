using System.Numerics;
using Flipora.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Flipora.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider belongs to the nearest <see cref="Rigidbody2D"/> on its object or a parent, placed
/// relative to it and scaled by the transforms in between; without one it is static where its object stands. Shape values are
/// in the object's local units, before its scale.
/// </summary>
public abstract class Collider2D : Component
{
    [Copied] private bool _enabled = true;
    [Copied] private bool _isTrigger;
    [Copied] private Vector2 _offset;
    [Copied] private float _friction = 0.4f;
    [Copied] private float _bounciness;

    internal PhysicsWorld? World;
    internal int WorldIndex = -1;
    internal int Id;

    /// <summary>The world's renewal the id was given in; an id of an earlier one is given anew.</summary>
    internal int IdEpoch;

    /// <summary>Set by every change of shape data; the world rebuilds the fixtures at the next step or query.</summary>
    internal bool ShapeDirty = true;

    /// <summary>Waiting in the world's list of colliders to bring up to date at the next step or query.</summary>
    [NotCopied] internal bool SyncQueued;

    [NotCopied] private bool _watchesTransform;

    internal readonly List<Fixture> Fixtures = new(1);

    /// <summary>The body the fixtures hang on (the rigidbody's, or <see cref="OwnBody"/>).</summary>
    internal Body? TargetBody;
    internal Rigidbody2D? Attached;
    internal Body? OwnBody;
    internal Matrix3x2 BuiltPlacement;
    internal int BuiltLayer = -1;
    internal int BuiltFilterVersion = -1;
    internal Vector2 SyncedPosition;
    internal float SyncedAngle;

    /// <summary>The nearest rigidbody on the object or above it, as found when the world's set of bodies was <see cref="RigidbodyVersion"/>.</summary>
    [NotCopied] internal Rigidbody2D? FoundRigidbody;
    [NotCopied] internal int RigidbodyVersion = -1;

    /// <summary>The transform's <see cref="Transform.WorldVersion"/> at the last sync: unchanged, the collider has not moved.</summary>
    [NotCopied] internal int SyncedWorldVersion = -1;

    /// <summary>Off removes the collider from contacts and queries until it is switched on again.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            MarkShapeDirty();
        }
    }

    /// <summary>A trigger reports enter and exit but does not push. It has no continuous collision: make it at least speed x step thick.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            for (var i = 0; i < Fixtures.Count; i++)
            {
                Fixtures[i].IsSensor = value;
            }
        }
    }

    /// <summary>The shape's centre in the object's local frame.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Friction coefficient; two colliders combine as the square root of the product. Applies to contacts that begin after the change.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0, value);
            for (var i = 0; i < Fixtures.Count; i++)
            {
                Fixtures[i].Friction = _friction;
            }
        }
    }

    /// <summary>Restitution (0 dead, 1 elastic); two colliders combine as the larger. Slow impacts (under 100 units/s) never bounce.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = MathF.Max(0, value);
            for (var i = 0; i < Fixtures.Count; i++)
            {
                Fixtures[i].Restitution = _bounciness;
            }
        }
    }

    /// <summary>The rigidbody the collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => Attached;

    /// <summary>True while the collider takes part in contacts and queries.</summary>
    public bool IsInSimulation => Fixtures.Count > 0 && TargetBody is { Enabled: true };

    /// <summary>Whether the world point lies inside the collider (edges contain no points).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        World?.SyncForQuery();
        var p = PhysicsUnits.ToPhysics(point);
        for (var i = 0; i < Fixtures.Count; i++)
        {
            if (Fixtures[i].TestPoint(ref p))
            {
                return true;
            }
        }
        return false;
    }

    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        World?.QueueSync(this);
    }

    /// <summary>Adds the collider's shapes in the engine's units; <paramref name="toBody"/> maps local units to the body's frame in world units.</summary>
    internal abstract void CreateShapes(in Matrix3x2 toBody, List<Shape> shapes);

    internal static Vector2 Apply(in Matrix3x2 m, Vector2 local) => Vector2.Transform(local, m);

    /// <summary>The largest stretch the placement applies to a length (radii scale by it).</summary>
    internal static float ScaleOf(in Matrix3x2 m)
    {
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return MathF.Max(sx, sy);
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            if (!_watchesTransform)
            {
                // Moves are reported, so the world visits only colliders that moved instead of comparing every one each step.
                Transform.Watch(this);
                _watchesTransform = true;
            }
            PhysicsWorld.Current?.Register(this);
        }
        else
        {
            World?.Unregister(this);
        }
    }

    protected internal override void OnRemoved()
    {
        World?.Unregister(this);
        if (_watchesTransform)
        {
            Transform.Unwatch(this);
            _watchesTransform = false;
        }
    }

    internal override void OnParentChanged()
    {
        RigidbodyVersion = -1;
        World?.QueueSync(this);
    }

    internal override void OnWorldMoved() => World?.QueueSync(this);

    internal override void OnLayerChanged() => World?.QueueSync(this);
}
