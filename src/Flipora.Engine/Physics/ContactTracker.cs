/*
 * Keeps the set of touching collider pairs from step to step and derives hooks from how it
 * changes. Collect runs after a step: Record stamps each pair found touching, then a pass over the
 * active pairs queues events by comparing stamps. Dispatch follows, calls the hooks and only then
 * recycles the ended pairs. The dictionary and the active list hold the same pairs between calls,
 * so a change to one must be made to the other.
 */
using System.Numerics;
using Flipora.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Flipora.Engine.Physics;

/// <summary>
/// Turns the engine's contact list into enter, stay and exit hooks once per collider pair and step. Pairs are found from the
/// touching contacts after each step rather than from the engine's begin and end callbacks, so a contact the engine drops and
/// re-creates between two steps (a body type switch, a rebuilt shape, a teleport) is not reported as an exit and a new enter.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _owner;
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly List<ContactPair> _active = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<ContactPair> _ended = new();
    private readonly Stack<ContactPair> _pool = new();
    private int _stamp;

    public ContactTracker(PhysicsWorld owner) => _owner = owner;

    /// <summary>Pairs touching after the last step.</summary>
    public int PairCount => _active.Count;

    /// <summary>Reads the touching contacts of the step just taken and queues the hooks they cause.</summary>
    public void Collect(World world)
    {
        _stamp++;
        var head = world.ContactList;
        // The contact list is a ring whose head is only a marker, so the walk starts after it and
        // ends on returning to it.
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (c.IsTouching)
            {
                Record(c);
            }
        }
        // Compacts the list in place: kept pairs move down to the write index in their old order,
        // and the leftover tail is cut off after the loop.
        var write = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var pair = _active[i];
            if (pair.Stamp == _stamp)
            {
                if (pair.IsNew)
                {
                    pair.IsNew = false;
                    _events.Add(new ContactEvent(pair, ContactEventKind.Enter));
                }
                else if (pair.Awake && !pair.IsTrigger)
                {
                    // Reached only from the second step of a contact on, so a pair never gets
                    // Enter and Stay in the same step.
                    _events.Add(new ContactEvent(pair, ContactEventKind.Stay));
                }
            }
            else if (!_owner.IsHeld(pair))
            {
                // The pair leaves both collections now but keeps its colliders, because the exit
                // hooks still read them in Dispatch.
                pair.Ended = true;
                _pairs.Remove(pair.Key);
                _ended.Add(pair);
                _events.Add(new ContactEvent(pair, ContactEventKind.Exit));
                continue;
            }
            // Pairs the owner holds also get here: they stay listed without an event, so touching
            // again later causes no second Enter.
            _active[write++] = pair;
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    /// <summary>Calls the queued hooks. They may destroy, deactivate or change anything: the world is not stepping.</summary>
    public void Dispatch()
    {
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                Deliver(_events[i]);
            }
        }
        finally
        {
            // Runs even if a hook throws: the undelivered events are dropped, and no event is
            // delivered twice. Ended pairs are cleared only here, after the last hook that could
            // read them.
            _events.Clear();
            for (var i = 0; i < _ended.Count; i++)
            {
                _ended[i].Clear();
                _pool.Push(_ended[i]);
            }
            _ended.Clear();
        }
    }

    /// <summary>
    /// Forgets all pairs without queuing exits. The stamp keeps counting.
    /// </summary>
    public void Clear()
    {
        _pairs.Clear();
        _active.Clear();
        _events.Clear();
        _ended.Clear();
        _pool.Clear();
    }

    /// <summary>
    /// Merges one engine contact into its pair; several contacts between the same two colliders add
    /// their points to one pair.
    /// </summary>
    private void Record(Contact c)
    {
        var fa = c.FixtureA;
        var fb = c.FixtureB;
        // Skips fixtures not tagged with a collider, and two fixtures of the same collider.
        if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb || ca == cb)
        {
            return;
        }
        var swap = ca.Id > cb.Id;
        var a = swap ? cb : ca;
        var b = swap ? ca : cb;
        // Lower id in the high half, higher id in the low half, so both fixture orders give one
        // key: ids 3 and 7 give 12884901895 either way. The uint cast keeps a sign from spilling
        // into the high half.
        var key = ((long)a.Id << 32) | (uint)b.Id;
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
            // Reset sets the stamp one step back, so a new pair also passes through the refresh
            // below.
            pair.Reset(a, b, key, _stamp);
            _pairs.Add(key, pair);
            _active.Add(pair);
        }
        // True for the pair's first contact in this step only; later contacts must add to the
        // points and not wipe them.
        if (pair.Stamp != _stamp)
        {
            pair.Stamp = _stamp;
            pair.PointCount = 0;
            pair.Awake = false;
            pair.RelativeVelocity = VelocityOf(a) - VelocityOf(b);
        }
        var ba = fa.Body;
        var bb = fb.Body;
        // One awake, non-static body is enough, and a later contact in the step can raise the flag
        // but not lower it.
        if (ba.Awake && ba.BodyType != BodyType.Static || bb.Awake && bb.BodyType != BodyType.Static)
        {
            pair.Awake = true;
        }
        if (pair.IsTrigger)
        {
            return;
        }
        var count = c.Manifold.PointCount;
        if (count == 0)
        {
            return;
        }
        c.GetWorldManifold(out var normal, out var points);
        var n = new Vector2(normal.X, normal.Y);
        // The engine's normal runs from its fixture A to its fixture B; after a swap it is turned
        // to run from the lower id to the higher.
        if (swap)
        {
            n = -n;
        }
        // Points past the limit are dropped: with 7 stored, a contact with 2 adds just one.
        for (var i = 0; i < count && pair.PointCount < ContactPair.MaxPoints; i++)
        {
            pair.Points[pair.PointCount++] = new ContactPoint2D(PhysicsUnits.ToWorld(points[i]), n);
        }
    }

    /// <summary>
    /// A static collider, or a rigidbody without a body, counts as standing still.
    /// </summary>
    private static Vector2 VelocityOf(Collider2D c) => c.AttachedRigidbody is { Body: not null } rb ? rb.PreStepVelocity : Vector2.Zero;

    private static void Deliver(ContactEvent e)
    {
        var pair = e.Pair;
        if (pair.IsTrigger)
        {
            SendTrigger(pair.A, pair.B, e.Kind);
            SendTrigger(pair.B, pair.A, e.Kind);
        }
        else
        {
            SendCollision(pair.A, pair.ForA, e.Kind);
            SendCollision(pair.B, pair.ForB, e.Kind);
        }
    }

    private static void SendTrigger(Collider2D receiver, Collider2D other, ContactEventKind kind)
    {
        var own = receiver.GameObject;
        SendTriggerTo(own, other, kind);
        // Read after the object's own hooks have run, so it reflects what they changed. The object
        // test keeps a rigidbody on the same object from receiving the hook twice.
        if (receiver.AttachedRigidbody is { } rb && rb.GameObject != own)
        {
            SendTriggerTo(rb.GameObject, other, kind);
        }
    }

    private static void SendCollision(Collider2D receiver, Collision2D collision, ContactEventKind kind)
    {
        var own = receiver.GameObject;
        SendCollisionTo(own, collision, kind);
        if (receiver.AttachedRigidbody is { } rb && rb.GameObject != own)
        {
            SendCollisionTo(rb.GameObject, collision, kind);
        }
    }

    // The hooks go to every behaviour of an active object, enabled or not, so a disabled script can still wake on a contact.
    private static void SendTriggerTo(GameObject go, Collider2D other, ContactEventKind kind)
    {
        var components = go.Components;
        var count = components.Count;
        // The count taken up front leaves out components that a hook adds; the live count guards
        // against a list that a hook shortened.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            // Checked on each pass because the previous hook may have destroyed or deactivated the
            // object.
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                return;
            }
            if (components[i] is not Behaviour { Awoken: true, IsDestroyed: false } b)
            {
                continue;
            }
            if (kind == ContactEventKind.Enter)
            {
                b.OnTriggerEnter2D(other);
            }
            else if (kind == ContactEventKind.Exit)
            {
                b.OnTriggerExit2D(other);
            }
        }
    }

    private static void SendCollisionTo(GameObject go, Collision2D collision, ContactEventKind kind)
    {
        var components = go.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                return;
            }
            if (components[i] is not Behaviour { Awoken: true, IsDestroyed: false } b)
            {
                continue;
            }
            // The same walk as for triggers, but with a Stay hook; the default branch is Exit, the
            // only kind left.
            switch (kind)
            {
                case ContactEventKind.Enter:
                    b.OnCollisionEnter2D(collision);
                    break;
                case ContactEventKind.Stay:
                    b.OnCollisionStay2D(collision);
                    break;
                default:
                    b.OnCollisionExit2D(collision);
                    break;
            }
        }
    }
}
