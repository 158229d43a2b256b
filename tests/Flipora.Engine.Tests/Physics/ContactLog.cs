/*
 * Records the hooks its object receives, so that a test can run frames first and check order,
 * counts and step numbers afterwards. The overrides pass through Add, which writes a readable line
 * and a typed entry side by side, keeping the two lists in step. An enter also keeps its contact
 * data and then runs the test's callback.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;

namespace Flipora.Engine.Tests.Physics;

/// <summary>Writes every contact and pointer hook it receives as "kind other @step".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = [];
    public readonly List<(string Kind, long Step)> Steps = [];

    public Action<Collision2D>? OnEnter { get; set; }

    public Action<Collider2D>? OnTrigger { get; set; }

    /// <summary>The normal and relative velocity of the last enter, as seen by this object.</summary>
    public Vector2 EnterNormal { get; private set; }

    public Vector2 EnterRelativeVelocity { get; private set; }

    public Vector2 EnterPoint { get; private set; }

    public int Count(string kind) => Steps.Count(s => s.Kind == kind);

    /// <summary>
    /// Evaluated anew on each enumeration, so it reflects entries added later.
    /// </summary>
    public IEnumerable<string> Kinds => Steps.Select(s => s.Kind);

    /// <summary>
    /// Gives -1 when no world is installed.
    /// </summary>
    private static long Step => PhysicsWorld.Current?.StepCount ?? -1;

    private void Add(string kind, string other)
    {
        Events.Add($"{kind} {other} @{Step}");
        Steps.Add((kind, Step));
    }

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        Add("enter", collision.GameObject.Name);
        // An enter without contact points leaves the previous normal and point in place.
        if (collision.ContactCount > 0)
        {
            EnterNormal = collision.GetContact(0).Normal;
            EnterPoint = collision.GetContact(0).Point;
        }
        EnterRelativeVelocity = collision.RelativeVelocity;
        // Runs last, so a callback that destroys or deactivates objects finds the entry already
        // logged.
        OnEnter?.Invoke(collision);
    }

    protected internal override void OnCollisionStay2D(Collision2D collision) => Add("stay", collision.GameObject.Name);

    protected internal override void OnCollisionExit2D(Collision2D collision) => Add("exit", collision.GameObject.Name);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Add("trigger-enter", other.GameObject.Name);
        OnTrigger?.Invoke(other);
    }

    protected internal override void OnTriggerExit2D(Collider2D other) => Add("trigger-exit", other.GameObject.Name);

    /// <summary>
    /// Pointer hooks carry no other object, so the receiver's own name is logged.
    /// </summary>
    protected internal override void OnPointerDown() => Add("pointer-down", Name);

    protected internal override void OnPointerUp() => Add("pointer-up", Name);
}
