using System.Numerics;
using Flipora.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Flipora.Engine.Physics;

/// <summary>
/// Builds a collider's engine fixtures and keeps them in line with it: on its rigidbody's body (placed in that body's frame) or,
/// without one, on a static body of its own; rebuilt when the shape, the placement or the body changes, re-filtered when the
/// layer rules or its layer change.
/// </summary>
internal sealed class ColliderFixtures
{
    private readonly PhysicsWorld _owner;
    private readonly LayerCollisionRules _layers;
    private readonly List<Shape> _shapes = new();

    public ColliderFixtures(PhysicsWorld owner, LayerCollisionRules layers)
    {
        _owner = owner;
        _layers = layers;
    }

    /// <summary>
    /// Brings the collider's fixtures up to date; <paramref name="rigidbodyVersion"/> counts rigidbodies joining and leaving, so a
    /// collider looks for its rigidbody again only after such a change.
    /// </summary>
    public void Sync(Collider2D c, int rigidbodyVersion)
    {
        if (!c.Enabled)
        {
            if (c.Fixtures.Count > 0 || c.TargetBody is not null)
            {
                RemoveFixtures(c);
            }
            DropOwnBody(c);
            c.ShapeDirty = false;
            return;
        }
        var layer = c.GameObject.Layer & 31;
        var worldVersion = c.Transform.WorldVersion;
        if (!c.ShapeDirty && c.TargetBody is not null && worldVersion == c.SyncedWorldVersion && c.RigidbodyVersion == rigidbodyVersion)
        {
            // Not moved, not changed: most of a table's colliders on most steps.
            if (layer != c.BuiltLayer || _layers.Version != c.BuiltFilterVersion)
            {
                ApplyFilter(c, layer);
            }
            return;
        }
        c.SyncedWorldVersion = worldVersion;
        if (c.RigidbodyVersion != rigidbodyVersion)
        {
            c.FoundRigidbody = FindRigidbody(c.Transform);
            c.RigidbodyVersion = rigidbodyVersion;
        }
        var rb = c.FoundRigidbody;
        Body target;
        Matrix3x2 placement;
        if (rb is not null)
        {
            if (rb.Body is not { } rbBody)
            {
                RemoveFixtures(c);
                DropOwnBody(c);
                return;
            }
            DropOwnBody(c);
            target = rbBody;
            placement = PlacementUnder(c.Transform, rb.Transform);
        }
        else
        {
            target = EnsureOwnBody(c);
            var s = c.Transform.LossyScale;
            placement = Matrix3x2.CreateScale(s.X, s.Y);
        }
        if (c.ShapeDirty || c.TargetBody != target || c.Attached != rb)
        {
            Rebuild(c, target, rb, placement, layer);
            return;
        }
        if (placement != c.BuiltPlacement)
        {
            if (c is CircleCollider2D circle && circle.TryResize(placement))
            {
                c.BuiltPlacement = placement;
                if (rb is not null)
                {
                    rb.MassDirty = true;
                }
                var p = target.Position;
                target.SetTransformIgnoreContacts(ref p, target.Rotation);
            }
            else
            {
                Rebuild(c, target, rb, placement, layer);
                return;
            }
        }
        if (layer != c.BuiltLayer || _layers.Version != c.BuiltFilterVersion)
        {
            ApplyFilter(c, layer);
        }
    }

    private void Rebuild(Collider2D c, Body target, Rigidbody2D? rb, Matrix3x2 placement, int layer)
    {
        RemoveFixtures(c);
        _shapes.Clear();
        c.CreateShapes(placement, _shapes);
        for (var i = 0; i < _shapes.Count; i++)
        {
            var fixture = target.CreateFixture(_shapes[i]);
            fixture.Tag = c;
            fixture.IsSensor = c.IsTrigger;
            fixture.Friction = c.Friction;
            fixture.Restitution = c.Bounciness;
            c.Fixtures.Add(fixture);
        }
        _shapes.Clear();
        c.TargetBody = target;
        c.Attached = rb;
        c.BuiltPlacement = placement;
        c.ShapeDirty = false;
        ApplyFilter(c, layer);
        if (rb is not null)
        {
            rb.MassDirty = true;
        }
    }

    private void ApplyFilter(Collider2D c, int layer)
    {
        var category = (Category)(1 << layer);
        var mask = (Category)(int)_layers[layer];
        for (var i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
        c.BuiltLayer = layer;
        c.BuiltFilterVersion = _layers.Version;
    }

    private static void RemoveFixtures(Collider2D c)
    {
        for (var i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            if (f.Body is { World: not null } body)
            {
                body.Remove(f);
            }
        }
        c.Fixtures.Clear();
        if (c.Attached is { } rb && rb.Body == c.TargetBody)
        {
            rb.MassDirty = true;
        }
        c.TargetBody = null;
        c.ShapeDirty = true;
    }

    private Body EnsureOwnBody(Collider2D c)
    {
        var t = c.Transform;
        var p = t.Position;
        var angle = t.Angle;
        if (c.OwnBody is { } own)
        {
            if (p.X != c.SyncedPosition.X || p.Y != c.SyncedPosition.Y || angle != c.SyncedAngle)
            {
                var target = PhysicsUnits.ToPhysics(new Vector2(p.X, p.Y));
                own.SetTransform(ref target, angle * PhysicsUnits.DegToRad);
                c.SyncedPosition = new Vector2(p.X, p.Y);
                c.SyncedAngle = angle;
            }
            return own;
        }
        var body = _owner.Simulation.CreateBody(PhysicsUnits.ToPhysics(new Vector2(p.X, p.Y)), angle * PhysicsUnits.DegToRad, BodyType.Static);
        // Bullets still stop on shapes that skip continuous collision; the rest of the table does not pay for it.
        body.IgnoreCCD = true;
        body.Tag = c;
        c.OwnBody = body;
        c.SyncedPosition = new Vector2(p.X, p.Y);
        c.SyncedAngle = angle;
        return body;
    }

    private void DropOwnBody(Collider2D c)
    {
        if (c.OwnBody is not { } own)
        {
            return;
        }
        if (c.TargetBody == own)
        {
            RemoveFixtures(c);
        }
        if (own.World is not null)
        {
            _owner.Simulation.Remove(own);
        }
        c.OwnBody = null;
    }

    /// <summary>Takes the collider out of the engine: its fixtures and its own body.</summary>
    public void Release(Collider2D c)
    {
        RemoveFixtures(c);
        DropOwnBody(c);
    }

    /// <summary>
    /// The nearest rigidbody on the object or above it; one queued for destruction still counts until it is gone. Looked up only
    /// when rigidbodies came or went or the object moved to another parent.
    /// </summary>
    private static Rigidbody2D? FindRigidbody(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody2D { IsDestroyed: false } rb)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>Maps a collider's local units into its rigidbody's frame (world units): the local placements in between, then the body object's scale.</summary>
    private static Matrix3x2 PlacementUnder(Transform collider, Transform bodyTransform)
    {
        var m = Matrix3x2.Identity;
        for (var t = collider; t != bodyTransform && t is not null; t = t.Parent)
        {
            var s = t.LocalScale;
            m *= Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(t.LocalAngle * PhysicsUnits.DegToRad)
                * Matrix3x2.CreateTranslation(t.LocalPosition.X, t.LocalPosition.Y);
        }
        var scale = bodyTransform.LossyScale;
        return m * Matrix3x2.CreateScale(scale.X, scale.Y);
    }
}
