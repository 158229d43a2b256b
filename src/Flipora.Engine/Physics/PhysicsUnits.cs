using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Flipora.Engine.Physics;

/// <summary>The one place where world units become the physics engine's metres and back (1 m = 100 units).</summary>
internal static class PhysicsUnits
{
    public const float UnitsPerMeter = 100f;
    public const float MetersPerUnit = 1f / UnitsPerMeter;

    /// <summary>Torque and inertia carry length squared.</summary>
    public const float TorqueToPhysics = MetersPerUnit * MetersPerUnit;
    public const float TorqueToWorld = UnitsPerMeter * UnitsPerMeter;

    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToPhysics(Vector2 v) => new(v.X * MetersPerUnit, v.Y * MetersPerUnit);

    public static Vector2 ToWorld(AVector2 v) => new(v.X * UnitsPerMeter, v.Y * UnitsPerMeter);

    public static AVector2 Raw(Vector2 v) => new(v.X, v.Y);

    public static Vector2 Raw(AVector2 v) => new(v.X, v.Y);
}
