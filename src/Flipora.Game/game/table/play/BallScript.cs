using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Table;

/// <summary>The ball's own parts: its picture and its shadow, shown once it rests on the plunger.</summary>
public sealed class BallScript : Behaviour
{
    [RequiresComponent(typeof(SpriteRenderer))]
    public GameObject? Image;
    public GameObject? PartcleSystemShadow;
}
