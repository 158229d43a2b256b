namespace Flipora.Engine.Physics;

/// <summary>Sizes below which the engine's geometry degenerates.</summary>
internal static class ShapeLimits
{
    /// <summary>Smallest radius or side in world units; a collider scaled to nothing keeps this size.</summary>
    public const float MinLength = 0.01f;

    /// <summary>Points of a polyline closer than this (world units) are merged; the engine rejects shorter edges.</summary>
    public const float MinEdge = 0.6f;
}
