using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Flipora.Engine.Physics;

/// <summary>
/// The run's physics: steps the engine in the fixed steps, keeps bodies, colliders and joints in line with their objects,
/// raises the contact and pointer hooks, answers queries and holds the layer collision rules. One per run; see <see cref="Install"/>.
/// </summary>
/// <remarks>
/// Each fixed step: the structure is brought up to date (new and changed colliders, bodies whose transform was moved by someone,
/// layer changes, joints), hinge swings are clamped at their limits, queued forces and moves are handed over, the engine steps,
/// transforms follow the bodies, <see cref="AfterStep"/> runs, then the contact hooks. Nothing of ours runs while the engine is
/// stepping, so hooks may change anything; such changes take effect before the next step. A transform moved by code is noticed by
/// comparing it with the pose the world last wrote or read: the body is then teleported there.
/// </remarks>
public sealed class PhysicsWorld : IEngineSystem
{
    /// <summary>The reference step of <see cref="ForceMode2D.Force"/>: a force applied once gives the impulse force x this.</summary>
    public const float ForceReferenceStep = 0.02f;

    /// <summary>World units per metre of the engine.</summary>
    public const float UnitsPerMeter = PhysicsUnits.UnitsPerMeter;

    public const int LayerCount = 32;

    /// <summary>Gravity of a new world: 9.81 m/s^2 downwards.</summary>
    public static readonly Vector2 DefaultGravity = new(0, -981f);

    private const int MaxPointers = 10;

    // Aether works chain shapes through static scratch edges (in contacts, bounds and ray casts), so two worlds (runs on two
    // threads) must not step, build fixtures or query at once.
    private static readonly object StepGate = new();

    private World _world;
    private readonly List<Rigidbody2D> _rigidbodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<HingeJoint2D> _joints = new();
    private readonly List<Shape> _shapes = new();
    private readonly uint[] _layerMasks = new uint[LayerCount];
    private readonly GameObject?[] _pointerTargets = new GameObject?[MaxPointers];
    private readonly ContactTracker _contacts;
    private PhysicsQueries _queries;
    private SolverIterations _iterations;
    private Vector2 _gravity;
    private Body? _ground;
    private int _nextColliderId;
    private int _idEpoch;
    private int _filterVersion;

    /// <summary>Counts rigidbodies joining and leaving, so a collider looks for its rigidbody again only after such a change.</summary>
    private int _rigidbodyVersion;

    private PhysicsWorld(Vector2 gravity)
    {
        _world = new World(PhysicsUnits.ToPhysics(gravity));
        _gravity = gravity;
        _contacts = new ContactTracker(this);
        _queries = new PhysicsQueries(_world);
        Array.Fill(_layerMasks, uint.MaxValue);
        _iterations = new SolverIterations
        {
            VelocityIterations = nkast.Aether.Physics2D.Settings.VelocityIterations,
            PositionIterations = nkast.Aether.Physics2D.Settings.PositionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
    }

    /// <summary>The world of the run, or null before <see cref="Install"/>.</summary>
    public static PhysicsWorld? Current => Runtime.GetSystem<PhysicsWorld>();

    /// <summary>Gravity in units per second squared.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = PhysicsUnits.ToPhysics(value);
        }
    }

    public int VelocityIterations
    {
        get => _iterations.VelocityIterations;
        set => _iterations.VelocityIterations = Math.Max(1, value);
    }

    public int PositionIterations
    {
        get => _iterations.PositionIterations;
        set => _iterations.PositionIterations = Math.Max(1, value);
    }

    /// <summary>Iterations of the continuous-collision sub-steps; left at 0 the fast ball escapes through walls.</summary>
    public int TOIVelocityIterations
    {
        get => _iterations.TOIVelocityIterations;
        set => _iterations.TOIVelocityIterations = Math.Max(1, value);
    }

    public int TOIPositionIterations
    {
        get => _iterations.TOIPositionIterations;
        set => _iterations.TOIPositionIterations = Math.Max(1, value);
    }

    /// <summary>Clear the engine's accumulated forces after every step (on by default; our queued forces are always one-step).</summary>
    public bool AutoClearForces
    {
        get => _iterations.AutoClearForces;
        set => _iterations.AutoClearForces = value;
    }

    /// <summary>Converts a touch's screen position (pixels, y down) to world units; the camera sets it. Identity until then.</summary>
    public Func<Vector2, Vector2> ScreenToWorld { get; set; } = static p => p;

    /// <summary>Layers whose colliders receive pointer hooks.</summary>
    public int PointerLayerMask { get; set; } = Physics2D.DefaultRaycastLayers;

    /// <summary>Whether queries and pointer hooks see triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Steps taken since the world was installed.</summary>
    public long StepCount { get; private set; }

    /// <summary>Collider pairs touching after the last step.</summary>
    public int TouchingPairCount => _contacts.PairCount;

    public int BodyCount => _world.BodyList.Count;

    /// <summary>Runs after every step, before the contact hooks, with the step's duration: the place for speed limits.</summary>
    public event Action<float>? AfterStep;

    internal World Simulation => _world;

    /// <summary>Creates the run's world (or returns the one already there), registers it with the runtime and adopts the physics components already in the scene.</summary>
    public static PhysicsWorld Install()
    {
        if (Current is { } existing)
        {
            return existing;
        }
        var world = new PhysicsWorld(DefaultGravity);
        Runtime.AddSystem(Hosting.FramePhase.FrameStart, Hosting.FrameOrder.PhysicsPointers, world);
        Runtime.AddSystem(Hosting.FramePhase.FixedSteps, Hosting.FrameOrder.PhysicsStep, world);
        Runtime.OnReset(world.Shutdown);
        var roots = Runtime.SceneRoots;
        for (var i = 0; i < roots.Count; i++)
        {
            world.Adopt(roots[i]);
        }
        return world;
    }

    /// <summary>As <see cref="Install()"/>, then sets the gravity (a table's own).</summary>
    public static PhysicsWorld Install(Vector2 gravity)
    {
        var world = Install();
        world.Gravity = gravity;
        return world;
    }

    /// <summary>Lets (or stops) colliders of two layers collide; the rule is symmetric and applies from the next step.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
        _filterVersion++;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerMasks[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>The layers a layer collides with, as a bit mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return (int)_layerMasks[layer];
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        lock (StepGate)
        {
            SyncForQuery();
            return _queries.OverlapPoint(point, layerMask, QueriesHitTriggers, null);
        }
    }

    /// <summary>Adds every collider containing the point to the list; returns how many it added.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        lock (StepGate)
        {
            SyncForQuery();
            var before = results.Count;
            _queries.OverlapPoint(point, layerMask, QueriesHitTriggers, results);
            return results.Count - before;
        }
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        lock (StepGate)
        {
            SyncForQuery();
            return _queries.OverlapCircle(center, radius, layerMask, QueriesHitTriggers, null);
        }
    }

    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        lock (StepGate)
        {
            SyncForQuery();
            var before = results.Count;
            _queries.OverlapCircle(center, radius, layerMask, QueriesHitTriggers, results);
            return results.Count - before;
        }
    }

    /// <summary>The nearest hit along the ray; a shape that contains the origin is not hit.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        lock (StepGate)
        {
            SyncForQuery();
            return _queries.Raycast(origin, direction, distance, layerMask, QueriesHitTriggers);
        }
    }

    /// <summary>Brings bodies and colliders in line with moved transforms and changed components now, instead of at the next step.</summary>
    public void SyncTransforms()
    {
        lock (StepGate)
        {
            SyncForQuery();
        }
    }

    /// <summary>Pointer hooks: a touch that begins on a collider presses its object; the end of that touch releases it, wherever it is.</summary>
    public void OnFrameStart()
    {
        var count = InputState.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = InputState.GetTouch(i);
            if ((uint)touch.FingerId >= MaxPointers)
            {
                continue;
            }
            if (touch.Phase == TouchPhase.Ended)
            {
                var target = _pointerTargets[touch.FingerId];
                _pointerTargets[touch.FingerId] = null;
                if (target is not null)
                {
                    SendPointer(target, false);
                }
            }
            else if (touch.Phase == TouchPhase.Began)
            {
                Collider2D? hit;
                lock (StepGate)
                {
                    SyncForQuery();
                    hit = _queries.OverlapPoint(ScreenToWorld(touch.Position), PointerLayerMask, QueriesHitTriggers, null);
                }
                var target = hit?.GameObject;
                _pointerTargets[touch.FingerId] = target;
                if (target is not null)
                {
                    SendPointer(target, true);
                }
            }
        }
    }

    /// <summary>One step of the simulation; the frame loop calls it for every fixed step.</summary>
    public void FixedStep(float dt)
    {
        if (dt <= 0)
        {
            return;
        }
        lock (StepGate)
        {
            SyncStructure();
        }
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Joint is not null && joint.AttachedRigidbody is { } rb)
            {
                joint.ClampSwing(dt, rb.PendingTorqueForStep);
            }
        }
        var gravity = _world.Gravity;
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.Body!;
            rb.PreStepVelocity = PhysicsUnits.ToWorld(body.LinearVelocity);
            rb.ApplyPendingForStep(body, dt, gravity);
        }
        lock (StepGate)
        {
            _world.Step(dt, ref _iterations);
        }
        StepCount++;
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            rb.EndMove(rb.Body!);
            WriteTransform(rb);
        }
        AfterStep?.Invoke(dt);
        _contacts.Collect(_world);
        _contacts.Dispatch();
    }

    internal void Register(Rigidbody2D rb)
    {
        if (rb.World == this)
        {
            return;
        }
        rb.World = this;
        rb.WorldIndex = _rigidbodies.Count;
        _rigidbodies.Add(rb);
        _rigidbodyVersion++;
        var t = rb.Transform;
        var p = t.Position;
        var angle = t.Angle;
        var body = _world.CreateBody(PhysicsUnits.ToPhysics(new Vector2(p.X, p.Y)), angle * PhysicsUnits.DegToRad, Rigidbody2D.ToEngine(rb.BodyType));
        rb.Configure(body);
        rb.SyncedPosition = new Vector2(p.X, p.Y);
        rb.SyncedAngle = angle;
        rb.WrittenBodyPosition = body.Position;
        rb.WrittenBodyRotation = body.Rotation;
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (rb.World != this)
        {
            return;
        }
        RemoveAt(_rigidbodies, rb.WorldIndex, static (r, i) => r.WorldIndex = i);
        rb.WorldIndex = -1;
        _rigidbodyVersion++;
        if (rb.Body is { World: not null } body)
        {
            // Takes the body's joints, contacts and fixtures with it; colliders and hinges rebuild at the next sync.
            _world.Remove(body);
        }
        rb.Release();
    }

    internal void Register(Collider2D c)
    {
        if (c.World == this)
        {
            return;
        }
        c.World = this;
        if (c.Id == 0 || c.IdEpoch != _idEpoch)
        {
            c.Id = ++_nextColliderId;
            c.IdEpoch = _idEpoch;
        }
        c.WorldIndex = _colliders.Count;
        c.ShapeDirty = true;
        c.RigidbodyVersion = -1;
        _colliders.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (c.World != this)
        {
            return;
        }
        RemoveAt(_colliders, c.WorldIndex, static (x, i) => x.WorldIndex = i);
        c.WorldIndex = -1;
        RemoveFixtures(c);
        DropOwnBody(c);
        c.World = null;
    }

    internal void Register(HingeJoint2D h)
    {
        if (h.World == this)
        {
            return;
        }
        h.World = this;
        h.WorldIndex = _joints.Count;
        h.Dirty = true;
        _joints.Add(h);
    }

    internal void Unregister(HingeJoint2D h)
    {
        if (h.World != this)
        {
            return;
        }
        RemoveAt(_joints, h.WorldIndex, static (x, i) => x.WorldIndex = i);
        h.WorldIndex = -1;
        h.Drop();
        h.World = null;
    }

    /// <summary>Re-pairs a body's shapes at once, so contacts the engine dropped (type switch, re-enabling) are touching again in the next step.</summary>
    internal void RefreshContacts(Body body)
    {
        if (body.World is null || _world.IsLocked)
        {
            return;
        }
        var p = body.Position;
        body.SetTransform(ref p, body.Rotation);
    }

    /// <summary>
    /// Whether a pair the engine no longer reports is still in touch. The engine keeps no contacts unless one body is dynamic, so
    /// a ball made kinematic inside a static trigger would otherwise seem to leave it; such pairs are held while their shapes overlap.
    /// </summary>
    internal bool IsHeld(ContactPair pair)
    {
        var a = pair.A;
        var b = pair.B;
        if (a.World != this || b.World != this || !a.IsInSimulation || !b.IsInSimulation)
        {
            return false;
        }
        var bodyA = a.TargetBody!;
        var bodyB = b.TargetBody!;
        if (bodyA == bodyB || bodyA.BodyType == BodyType.Dynamic || bodyB.BodyType == BodyType.Dynamic)
        {
            return false;
        }
        if ((_layerMasks[a.BuiltLayer] & (1u << b.BuiltLayer)) == 0)
        {
            return false;
        }
        var xfA = bodyA.GetTransform();
        var xfB = bodyB.GetTransform();
        for (var i = 0; i < a.Fixtures.Count; i++)
        {
            var sa = a.Fixtures[i].Shape;
            for (var j = 0; j < b.Fixtures.Count; j++)
            {
                var sb = b.Fixtures[j].Shape;
                for (var ca = 0; ca < sa.ChildCount; ca++)
                {
                    for (var cb = 0; cb < sb.ChildCount; cb++)
                    {
                        if (Collision.TestOverlap(sa, ca, sb, cb, ref xfA, ref xfB))
                        {
                            return true;
                        }
                    }
                }
            }
        }
        return false;
    }

    internal void SyncForQuery()
    {
        if (_world.IsLocked)
        {
            return;
        }
        lock (StepGate)
        {
            SyncStructure();
        }
    }

    private void SyncStructure()
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            FollowTransform(_rigidbodies[i]);
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            SyncCollider(_colliders[i]);
        }
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            if (_rigidbodies[i].MassDirty)
            {
                _rigidbodies[i].ApplyMass();
            }
        }
        for (var i = 0; i < _joints.Count; i++)
        {
            SyncJoint(_joints[i]);
        }
    }

    /// <summary>Teleports the body when its transform no longer stands where the world last put it.</summary>
    private static void FollowTransform(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var angle = t.Angle;
        if (p.X == rb.SyncedPosition.X && p.Y == rb.SyncedPosition.Y && angle == rb.SyncedAngle)
        {
            return;
        }
        var body = rb.Body!;
        var target = PhysicsUnits.ToPhysics(new Vector2(p.X, p.Y));
        body.SetTransform(ref target, angle * PhysicsUnits.DegToRad);
        if (body.BodyType != BodyType.Static)
        {
            body.Awake = true;
        }
        rb.SyncedPosition = new Vector2(p.X, p.Y);
        rb.SyncedAngle = angle;
        rb.WrittenBodyPosition = body.Position;
        rb.WrittenBodyRotation = body.Rotation;
    }

    private static void WriteTransform(Rigidbody2D rb)
    {
        var body = rb.Body!;
        if (!body.Enabled)
        {
            return;
        }
        var bp = body.Position;
        var br = body.Rotation;
        if (bp.X == rb.WrittenBodyPosition.X && bp.Y == rb.WrittenBodyPosition.Y && br == rb.WrittenBodyRotation)
        {
            return;
        }
        var t = rb.Transform;
        t.Position = new Vector3(bp.X * PhysicsUnits.UnitsPerMeter, bp.Y * PhysicsUnits.UnitsPerMeter, t.Position.Z);
        t.Angle = br * PhysicsUnits.RadToDeg;
        // Read back what the transform made of it (a parent's matrix rounds), so the next comparison sees no move.
        var written = t.Position;
        rb.SyncedPosition = new Vector2(written.X, written.Y);
        rb.SyncedAngle = t.Angle;
        rb.WrittenBodyPosition = bp;
        rb.WrittenBodyRotation = br;
    }

    private void SyncCollider(Collider2D c)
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
        if (!c.ShapeDirty && c.TargetBody is not null && worldVersion == c.SyncedWorldVersion && c.RigidbodyVersion == _rigidbodyVersion)
        {
            // Not moved, not changed: most of a table's colliders on most steps.
            if (layer != c.BuiltLayer || _filterVersion != c.BuiltFilterVersion)
            {
                ApplyFilter(c, layer);
            }
            return;
        }
        c.SyncedWorldVersion = worldVersion;
        if (c.RigidbodyVersion != _rigidbodyVersion)
        {
            c.FoundRigidbody = FindRigidbody(c.Transform);
            c.RigidbodyVersion = _rigidbodyVersion;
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
        if (layer != c.BuiltLayer || _filterVersion != c.BuiltFilterVersion)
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
        var mask = (Category)(int)_layerMasks[layer];
        for (var i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
        c.BuiltLayer = layer;
        c.BuiltFilterVersion = _filterVersion;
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
        var body = _world.CreateBody(PhysicsUnits.ToPhysics(new Vector2(p.X, p.Y)), angle * PhysicsUnits.DegToRad, BodyType.Static);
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
            _world.Remove(own);
        }
        c.OwnBody = null;
    }

    private void SyncJoint(HingeJoint2D h)
    {
        var own = h.AttachedRigidbody?.Body;
        Body? other;
        if (h.ConnectedBody is { } connected)
        {
            other = connected.World == this ? connected.Body : null;
        }
        else
        {
            other = _ground ??= _world.CreateBody(default, 0f, BodyType.Static);
        }
        if (own is null || other is null || own == other)
        {
            h.Drop();
            return;
        }
        if (h.Joint is { World: not null } joint && !h.Dirty && joint.BodyA == other && joint.BodyB == own)
        {
            return;
        }
        h.Drop();
        h.Build(_world, own, other);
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

    private static void SendPointer(GameObject go, bool down)
    {
        var components = go.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                return;
            }
            if (components[i] is Behaviour { Awoken: true, IsDestroyed: false } b)
            {
                if (down)
                {
                    b.OnPointerDown();
                }
                else
                {
                    b.OnPointerUp();
                }
            }
        }
    }

    private void Adopt(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Rigidbody2D rb:
                    Register(rb);
                    break;
                case Collider2D c:
                    Register(c);
                    break;
                case HingeJoint2D h:
                    Register(h);
                    break;
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Adopt(children[i].GameObject);
        }
    }

    /// <summary>
    /// Starts the simulation anew, as in a world just installed, and takes back what is active in the scene. The engine's broad
    /// phase, its contact order and our collider ids otherwise carry the history of everything simulated before, so a game
    /// begun on a renewed world plays as it would at the start of a run: what makes a recorded game play back the same.
    /// </summary>
    public void Renew()
    {
        lock (StepGate)
        {
            Shutdown();
            _world = new World(PhysicsUnits.ToPhysics(_gravity));
            _queries = new PhysicsQueries(_world);
            _ground = null;
            _nextColliderId = 0;
            _idEpoch++;
            _rigidbodyVersion++;
            Array.Clear(_pointerTargets);
        }
        var roots = Runtime.SceneRoots;
        for (var i = 0; i < roots.Count; i++)
        {
            Adopt(roots[i]);
        }
    }

    /// <summary>The run ends: let go of every component so none points into this world any more.</summary>
    private void Shutdown()
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].WorldIndex = -1;
            _rigidbodies[i].Release();
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.WorldIndex = -1;
            c.Fixtures.Clear();
            c.TargetBody = null;
            c.OwnBody = null;
            c.World = null;
        }
        for (var i = 0; i < _joints.Count; i++)
        {
            _joints[i].WorldIndex = -1;
            _joints[i].Joint = null;
            _joints[i].World = null;
        }
        _rigidbodies.Clear();
        _colliders.Clear();
        _joints.Clear();
        _contacts.Clear();
        Array.Clear(_pointerTargets);
        AfterStep = null;
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index < last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        }
    }
}
