using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;

namespace Flipora.Engine.Physics;

/// <summary>
/// Turns touches into pointer hooks: a touch that begins on a collider presses its object; the end of that touch releases it,
/// wherever it is.
/// </summary>
internal sealed class PointerDispatcher
{
    private const int MaxPointers = 10;

    private readonly GameObject?[] _targets = new GameObject?[MaxPointers];

    /// <summary>Converts a touch's screen position (pixels, y down) to world units; the camera sets it. Identity until then.</summary>
    public Func<Vector2, Vector2> ScreenToWorld { get; set; } = static p => p;

    /// <summary>Layers whose colliders receive pointer hooks.</summary>
    public int LayerMask { get; set; } = Physics2D.DefaultRaycastLayers;

    /// <summary>Sends the hooks of this frame's touches that began or ended.</summary>
    public void Dispatch(PhysicsWorld world)
    {
        var count = InputState.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = InputState.GetTouch(i);
            if ((uint)touch.FingerId >= MaxPointers)
            {
                continue;
            }
            if (touch.Phase == TouchPhase.Ended)
            {
                var target = _targets[touch.FingerId];
                _targets[touch.FingerId] = null;
                if (target is not null)
                {
                    Send(target, false);
                }
            }
            else if (touch.Phase == TouchPhase.Began)
            {
                var target = world.OverlapPoint(ScreenToWorld(touch.Position), LayerMask)?.GameObject;
                _targets[touch.FingerId] = target;
                if (target is not null)
                {
                    Send(target, true);
                }
            }
        }
    }

    /// <summary>Forgets the pressed objects: they belong to a world that is gone.</summary>
    public void Clear() => Array.Clear(_targets);

    private static void Send(GameObject go, bool down)
    {
        var components = go.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                return;
            }
            if (components[i] is Behaviour { Awoken: true, IsDestroyed: false } b)
            {
                if (down)
                {
                    b.OnPointerDown();
                }
                else
                {
                    b.OnPointerUp();
                }
            }
        }
    }
}
