namespace Flipora.Engine.Physics;

public enum ForceMode2D
{
    /// <summary>
    /// For <see cref="Rigidbody2D.AddForce"/>: the force applied once, as an impulse of force x <see cref="PhysicsWorld.ForceReferenceStep"/>,
    /// so tuned kicks do not change with the simulation rate. For <see cref="Rigidbody2D.AddTorque"/>: a true torque over the next step.
    /// </summary>
    Force,

    /// <summary>An impulse (mass x velocity change), applied at once.</summary>
    Impulse,
}
