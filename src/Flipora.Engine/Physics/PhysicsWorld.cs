using System.Numerics;
using Flipora.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Flipora.Engine.Physics;

/// <summary>
/// The run's physics: steps the engine in the fixed steps, keeps the registry of bodies, colliders and joints and brings them in
/// line with their objects, renews the simulation, and is the one public face of the jobs it hands out: queries
/// (<see cref="PhysicsQueries"/>), pointer hooks (<see cref="PointerDispatcher"/>), layer rules (<see cref="LayerCollisionRules"/>),
/// fixtures (<see cref="ColliderFixtures"/>), body poses (<see cref="BodyTransformSync"/>) and contact hooks
/// (<see cref="ContactTracker"/>). One per run; see <see cref="Install"/>.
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

    private World _world;
    private readonly List<Rigidbody2D> _rigidbodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<HingeJoint2D> _joints = new();
    private readonly LayerCollisionRules _layers = new();
    private readonly ColliderFixtures _fixtures;
    private readonly PhysicsQueries _queries;
    private readonly PointerDispatcher _pointers = new();
    private readonly ContactTracker _contacts;
    private SolverIterations _iterations;
    private Vector2 _gravity;
    private Body? _ground;
    private int _nextColliderId;
    private int _idEpoch;

    /// <summary>Counts rigidbodies joining and leaving, so a collider looks for its rigidbody again only after such a change.</summary>
    private int _rigidbodyVersion;

    /// <summary>Colliders that moved or changed since the last sync; the rest of a table's colliders are not visited.</summary>
    private readonly List<Collider2D> _queued = new();

    /// <summary>The body set and layer rules every collider was last brought in line with; either changed, all are visited.</summary>
    private int _syncedRigidbodyVersion = -1;
    private int _syncedLayerVersion = -1;

    private PhysicsWorld(Vector2 gravity)
    {
        _world = new World(PhysicsUnits.ToPhysics(gravity));
        _gravity = gravity;
        _contacts = new ContactTracker(this);
        _queries = new PhysicsQueries(this);
        _fixtures = new ColliderFixtures(this, _layers);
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
    public Func<Vector2, Vector2> ScreenToWorld
    {
        get => _pointers.ScreenToWorld;
        set => _pointers.ScreenToWorld = value;
    }

    /// <summary>Layers whose colliders receive pointer hooks.</summary>
    public int PointerLayerMask
    {
        get => _pointers.LayerMask;
        set => _pointers.LayerMask = value;
    }

    /// <summary>Whether queries and pointer hooks see triggers.</summary>
    public bool QueriesHitTriggers
    {
        get => _queries.HitTriggers;
        set => _queries.HitTriggers = value;
    }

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
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => _layers.Ignore(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => _layers.IsIgnored(layerA, layerB);

    /// <summary>The layers a layer collides with, as a bit mask.</summary>
    public int GetLayerCollisionMask(int layer) => _layers.MaskOf(layer);

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers) =>
        _queries.OverlapPoint(point, layerMask);

    /// <summary>Adds every collider containing the point to the list; returns how many it added.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = Physics2D.DefaultRaycastLayers) =>
        _queries.OverlapPointAll(point, results, layerMask);

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Physics2D.DefaultRaycastLayers) =>
        _queries.OverlapCircle(center, radius, layerMask);

    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = Physics2D.DefaultRaycastLayers) =>
        _queries.OverlapCircleAll(center, radius, results, layerMask);

    /// <summary>The nearest hit along the ray; a shape that contains the origin is not hit.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers) =>
        _queries.Raycast(origin, direction, distance, layerMask);

    /// <summary>Brings bodies and colliders in line with moved transforms and changed components now, instead of at the next step.</summary>
    public void SyncTransforms()
    {
        lock (PhysicsGate.Engine)
        {
            SyncForQuery();
        }
    }

    /// <summary>Pointer hooks: a touch that begins on a collider presses its object; the end of that touch releases it, wherever it is.</summary>
    public void OnFrameStart() => _pointers.Dispatch(this);

    /// <summary>One step of the simulation; the frame loop calls it for every fixed step.</summary>
    public void FixedStep(float dt)
    {
        if (dt <= 0)
        {
            return;
        }
        lock (PhysicsGate.Engine)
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
        lock (PhysicsGate.Engine)
        {
            _world.Step(dt, ref _iterations);
        }
        StepCount++;
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            rb.EndMove(rb.Body!);
            BodyTransformSync.WriteTransform(rb);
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
        QueueSync(c);
    }

    /// <summary>The collider moved or changed: it is brought up to date at the next step or query.</summary>
    internal void QueueSync(Collider2D c)
    {
        if (!c.SyncQueued)
        {
            c.SyncQueued = true;
            _queued.Add(c);
        }
    }

    internal void Unregister(Collider2D c)
    {
        if (c.World != this)
        {
            return;
        }
        RemoveAt(_colliders, c.WorldIndex, static (x, i) => x.WorldIndex = i);
        c.WorldIndex = -1;
        _fixtures.Release(c);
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
        if (!_layers.Collide(a.BuiltLayer, b.BuiltLayer))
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
        lock (PhysicsGate.Engine)
        {
            SyncStructure();
        }
    }

    private void SyncStructure()
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            BodyTransformSync.FollowTransform(_rigidbodies[i]);
        }
        SyncColliders();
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

    private void SyncColliders()
    {
        if (_syncedRigidbodyVersion != _rigidbodyVersion || _syncedLayerVersion != _layers.Version)
        {
            // Bodies came or went, or the layer rules changed: any collider may hang on another body or need another filter.
            ClearQueue();
            _syncedRigidbodyVersion = _rigidbodyVersion;
            _syncedLayerVersion = _layers.Version;
            for (var i = 0; i < _colliders.Count; i++)
            {
                SyncCollider(_colliders[i]);
            }
            return;
        }
        // In the registry's order, as a visit of every collider would take them: the engine's fixtures are made in the same order.
        SortByWorldIndex(_queued);
        var count = _queued.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _queued[i];
            c.SyncQueued = false;
            if (c.World == this)
            {
                SyncCollider(c);
            }
        }
        _queued.RemoveRange(0, count);
    }

    private void SyncCollider(Collider2D c)
    {
        _fixtures.Sync(c, _rigidbodyVersion);
        if (c.Enabled && (c.ShapeDirty || c.TargetBody is null))
        {
            // Not built yet (its rigidbody has no body at the moment): tried again at the next sync.
            QueueSync(c);
        }
    }

    private void ClearQueue()
    {
        for (var i = 0; i < _queued.Count; i++)
        {
            _queued[i].SyncQueued = false;
        }
        _queued.Clear();
    }

    /// <summary>Insertion sort: the list is a few colliders a step (the moving bodies'), and sorting it must not allocate.</summary>
    private static void SortByWorldIndex(List<Collider2D> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].WorldIndex > c.WorldIndex)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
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
        lock (PhysicsGate.Engine)
        {
            Shutdown();
            _world = new World(PhysicsUnits.ToPhysics(_gravity));
            _ground = null;
            _nextColliderId = 0;
            _idEpoch++;
            _rigidbodyVersion++;
            _pointers.Clear();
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
        ClearQueue();
        _contacts.Clear();
        _pointers.Clear();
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

}
