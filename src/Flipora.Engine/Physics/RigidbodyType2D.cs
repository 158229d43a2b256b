namespace Flipora.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or by <see cref="Rigidbody2D.MovePosition"/>; pushes dynamic bodies, is not pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself; moving its transform teleports it.</summary>
    Static,
}
