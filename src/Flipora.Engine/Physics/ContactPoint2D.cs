using System.Numerics;

namespace Flipora.Engine.Physics;

/// <summary>One point of a contact, in world units; the normal points from the other collider towards the one receiving the hook.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
