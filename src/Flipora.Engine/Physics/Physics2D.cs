using System.Numerics;

namespace Flipora.Engine.Physics;

/// <summary>Queries and layer rules of the run's <see cref="PhysicsWorld"/>; without a world every query finds nothing.</summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: what queries and pointer hooks see unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    public static Vector2 Gravity
    {
        get => PhysicsWorld.Current?.Gravity ?? PhysicsWorld.DefaultGravity;
        set => Require().Gravity = value;
    }

    /// <summary>The collider containing the point with the lowest world z (then the oldest), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current?.OverlapPoint(point, layerMask);

    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current?.OverlapPointAll(point, results, layerMask) ?? 0;

    /// <summary>A collider overlapping the circle, chosen as for <see cref="OverlapPoint"/>, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current?.OverlapCircle(center, radius, layerMask);

    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current?.OverlapCircleAll(center, radius, results, layerMask) ?? 0;

    /// <summary>The nearest hit along the ray from the origin; a shape that contains the origin is not hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current?.Raycast(origin, direction, distance, layerMask) ?? default;

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Require().IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Require().GetIgnoreLayerCollision(layerA, layerB);

    public static void SyncTransforms() => PhysicsWorld.Current?.SyncTransforms();

    private static PhysicsWorld Require() =>
        PhysicsWorld.Current ?? throw new InvalidOperationException("no physics world: call PhysicsWorld.Install() first");
}
