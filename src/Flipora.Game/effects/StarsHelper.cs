using Flipora.Engine.Core;

namespace Flipora.Game.Effects;

/// <summary>A star's parts: the shine turns about the world z axis at 10 degrees a second.</summary>
public sealed class StarsHelper : Behaviour
{
    private const float DegreesPerSecond = 10f;

    public GameObject? Shine;
    public GameObject? Glow;

    protected override void Update()
    {
        if (Shine is not null)
        {
            Shine.Transform.Angle += DegreesPerSecond * Flipora.Engine.Timing.GameTime.DeltaTime;
        }
    }
}
