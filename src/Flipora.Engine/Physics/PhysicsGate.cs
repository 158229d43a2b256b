namespace Flipora.Engine.Physics;

/// <summary>
/// The lock around every use of the physics engine. Aether works chain shapes through static scratch edges (in contacts, bounds
/// and ray casts), so two worlds (runs on two threads) must not step, build fixtures or query at once.
/// </summary>
internal static class PhysicsGate
{
    /// <summary>Held while the engine steps, builds fixtures or answers a query; it is re-entrant, as a query syncs first.</summary>
    public static readonly object Engine = new();
}
