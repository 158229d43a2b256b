using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>The bubble burst of the sea creatures and the bricks: a new effect each time, which removes itself.</summary>
internal static class Bubbles
{
    public static void Burst(Transform parent, Vector3 world)
    {
        if (Resources.Load(Prefabs.ParticlesBubble) is not { } resource)
        {
            return;
        }
        var burst = EngineObject.Instantiate(resource, parent);
        burst.Transform.LocalPosition = TableFrame.LocalPositionAt(burst.Transform, world);
    }
}
