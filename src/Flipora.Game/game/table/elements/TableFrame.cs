using System.Numerics;
using Flipora.Engine.Core;

namespace Flipora.Game.Table;

/// <summary>
/// The one place where table elements move objects onto each other's places. The elements, the ball and the marker
/// objects usually share a parent, so a local position could be copied; converting through the world keeps that right
/// when a table nests them differently (upgrade variants under a group, markers under a holder).
/// </summary>
internal static class TableFrame
{
    /// <summary>The local position at which <paramref name="mover"/> stands where <paramref name="place"/> stands; its own z is kept.</summary>
    public static Vector3 LocalPositionAt(Transform mover, Transform place) => LocalPositionAt(mover, place.Position);

    /// <summary>The local position at which <paramref name="mover"/> stands on a world point; its own z is kept.</summary>
    public static Vector3 LocalPositionAt(Transform mover, Vector3 world)
    {
        var parent = mover.Parent;
        if (parent is null)
        {
            return new Vector3(world.X, world.Y, mover.LocalPosition.Z);
        }
        var local = parent.InverseTransformPoint(new Vector2(world.X, world.Y));
        return new Vector3(local, mover.LocalPosition.Z);
    }
}
