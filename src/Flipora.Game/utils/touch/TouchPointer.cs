using System.Numerics;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Utils;

/// <summary>The primary pointer in world coordinates of the main camera, and whether it is still where a press began.</summary>
internal static class TouchPointer
{
    /// <summary>The primary pointer's world position; none while no pointer is down or was released this frame.</summary>
    public static Vector3? WorldPosition()
    {
        if (InputState.PointerPosition is not { } screen)
        {
            return null;
        }
        var world = Camera.ScreenToMainWorld(screen);
        return new Vector3(world, 0);
    }

    /// <summary>True when the pointer lies no farther than the distance from the start, in the plane of the table.</summary>
    public static bool IsInPlace(Vector3 start, float distance)
    {
        if (WorldPosition() is not { } now)
        {
            return false;
        }
        var dx = now.X - start.X;
        var dy = now.Y - start.Y;
        return dx * dx + dy * dy <= distance * distance;
    }
}
