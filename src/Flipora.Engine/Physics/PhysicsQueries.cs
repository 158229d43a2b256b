/*
 * Answers point, circle and ray queries, each in the same order: take the gate, let the world
 * sync, fill the fields the callback reads, run the engine query, then hand the result out.
 * Overlap callbacks filter fixtures through Accepts and pass real hits to Consider, which keeps
 * the winner and fills the caller's list if there is one. Rays use Accepts too but record their
 * hit directly. A query's state lives in fields, so queries may not overlap; holding the gate
 * throughout keeps other threads out.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Flipora.Engine.Physics;

/// <summary>
/// Point, circle and ray queries against the engine's broad phase, each under the engine's gate and after the world has caught up
/// with moved transforms and changed components. The callbacks are cached delegates over fields of this object,
/// so a query allocates nothing of ours. When several colliders qualify, the one with the lowest world z wins, then the oldest.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _owner;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly QueryReportFixtureDelegate _circleCallback;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    /// <summary>
    /// One shape reused for circle queries; its radius is overwritten each time, and its place
    /// comes from _circleTransform.
    /// </summary>
    private readonly CircleShape _circle = new(1f, 0f);
    private ATransform _circleTransform;
    private AVector2 _point;
    private int _mask;
    private Collider2D? _best;
    private float _bestZ;
    /// <summary>
    /// The caller's list during an "all" query, null when only the winner is wanted.
    /// </summary>
    private List<Collider2D>? _results;
    private RaycastHit2D _rayHit;
    private float _rayLength;

    public PhysicsQueries(PhysicsWorld owner)
    {
        _owner = owner;
        _pointCallback = OnPointFixture;
        _circleCallback = OnCircleFixture;
        _rayCallback = OnRayFixture;
    }

    /// <summary>Whether queries and pointer hooks see triggers.</summary>
    public bool HitTriggers { get; set; } = true;

    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        lock (PhysicsGate.Engine)
        {
            // Does nothing while the engine is locked in a step; otherwise it takes the gate
            // again, which the same thread may do.
            _owner.SyncForQuery();
            return QueryPoint(point, layerMask, null);
        }
    }

    /// <summary>Adds every collider containing the point to the list; returns how many it added.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask)
    {
        lock (PhysicsGate.Engine)
        {
            _owner.SyncForQuery();
            // The list is not cleared, and colliders already in it are neither added again nor
            // counted: with two containing the point and one of them listed before, the result is
            // 1.
            var before = results.Count;
            QueryPoint(point, layerMask, results);
            return results.Count - before;
        }
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask)
    {
        lock (PhysicsGate.Engine)
        {
            _owner.SyncForQuery();
            return QueryCircle(center, radius, layerMask, null);
        }
    }

    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask)
    {
        lock (PhysicsGate.Engine)
        {
            _owner.SyncForQuery();
            var before = results.Count;
            QueryCircle(center, radius, layerMask, results);
            return results.Count - before;
        }
    }

    /// <summary>The nearest hit along the ray; a shape that contains the origin is not hit.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        lock (PhysicsGate.Engine)
        {
            _owner.SyncForQuery();
            return QueryRay(origin, direction, distance, layerMask);
        }
    }

    private Collider2D? QueryPoint(Vector2 point, int layerMask, List<Collider2D>? results)
    {
        Begin(layerMask, results);
        _point = PhysicsUnits.ToPhysics(point);
        var margin = new AVector2(nkast.Aether.Physics2D.Settings.Epsilon, nkast.Aether.Physics2D.Settings.Epsilon);
        // The tiny box only gathers candidates from the broad phase; the callback's TestPoint
        // decides.
        var box = new AABB(_point - margin, _point + margin);
        _owner.Simulation.QueryAABB(_pointCallback, ref box);
        return End();
    }

    private Collider2D? QueryCircle(Vector2 center, float radius, int layerMask, List<Collider2D>? results)
    {
        Begin(layerMask, results);
        // A zero or negative radius is raised to the minimum length before conversion, so the
        // circle keeps a positive size; 50 units become 0.5 m.
        var r = MathF.Max(radius, ShapeLimits.MinLength) * PhysicsUnits.MetersPerUnit;
        _circle.Radius = r;
        var c = PhysicsUnits.ToPhysics(center);
        _circleTransform = new ATransform(c, 0f);
        var box = new AABB(new AVector2(c.X - r, c.Y - r), new AVector2(c.X + r, c.Y + r));
        _owner.Simulation.QueryAABB(_circleCallback, ref box);
        return End();
    }

    private RaycastHit2D QueryRay(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var length = direction.Length();
        // Without a direction there is no ray, and the division by length below would fail.
        if (length <= 0 || float.IsNaN(length))
        {
            return default;
        }
        // An unbounded ray still needs an end point: farther than any table reaches.
        distance = float.IsFinite(distance) ? MathF.Max(0, distance) : 1e6f;
        // Negative distances were clamped to 0 and end here; NaN is not finite, so it got the long
        // default instead.
        if (distance <= 0)
        {
            return default;
        }
        Begin(layerMask, null);
        _rayHit = default;
        _rayLength = distance;
        // Dividing by length makes distance count in world units: direction (3, 4) with distance
        // 10 ends (6, 8) from the origin.
        var end = origin + direction / length * distance;
        _owner.Simulation.RayCast(_rayCallback, PhysicsUnits.ToPhysics(origin), PhysicsUnits.ToPhysics(end));
        var hit = _rayHit;
        _rayHit = default;
        return hit;
    }

    private void Begin(int layerMask, List<Collider2D>? results)
    {
        _mask = layerMask;
        _results = results;
        _best = null;
        // Not a threshold: Consider takes the first candidate whatever its z, because _best is
        // null.
        _bestZ = 0;
    }

    private Collider2D? End()
    {
        var best = _best;
        // Cleared so this object keeps no collider or caller's list alive between queries.
        _best = null;
        _results = null;
        return best;
    }

    private bool Accepts(Fixture fixture, out Collider2D collider)
    {
        collider = null!;
        if (fixture.Tag is not Collider2D c)
        {
            return false;
        }
        // A layer is tested as one bit: layer 2 gives 4, which the default mask lacks, so it is
        // refused.
        if (!HitTriggers && c.IsTrigger || (_mask & (1 << (c.GameObject.Layer & 31))) == 0)
        {
            return false;
        }
        collider = c;
        return true;
    }

    private void Consider(Collider2D c)
    {
        // A collider may own several fixtures and so arrive more than once; the check keeps it
        // single in the list.
        if (_results is { } list && !list.Contains(c))
        {
            list.Add(c);
        }
        var z = c.Transform.Position.Z;
        // Ids break ties, so the winner does not depend on the order of the engine's reports: at
        // equal z, id 3 beats id 7.
        if (_best is null || z < _bestZ || z == _bestZ && c.Id < _best.Id)
        {
            _best = c;
            _bestZ = z;
        }
    }

    private bool OnPointFixture(Fixture fixture)
    {
        if (Accepts(fixture, out var c) && fixture.TestPoint(ref _point))
        {
            Consider(c);
        }
        // True continues the query; even after a hit, a later fixture may have a lower z.
        return true;
    }

    private bool OnCircleFixture(Fixture fixture)
    {
        if (!Accepts(fixture, out var c))
        {
            return true;
        }
        var xf = fixture.Body.GetTransform();
        var shape = fixture.Shape;
        // A chain has one child per edge; a single overlapping child settles it.
        for (var child = 0; child < shape.ChildCount; child++)
        {
            if (Collision.TestOverlap(_circle, 0, shape, child, ref _circleTransform, ref xf))
            {
                Consider(c);
                break;
            }
        }
        return true;
    }

    private float OnRayFixture(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture, out var c))
        {
            // -1 tells the engine to ignore this fixture and leave the ray's length as it is.
            return -1f;
        }
        _rayHit = new RaycastHit2D(c, PhysicsUnits.ToWorld(point), PhysicsUnits.Raw(normal), fraction * _rayLength, fraction);
        // Returning the fraction cuts the ray at this hit, so later reports can only be nearer and
        // the last one written is the nearest: after 0.6, a hit at 0.3 replaces it, while one at
        // 0.8 is out of reach.
        return fraction;
    }
}
