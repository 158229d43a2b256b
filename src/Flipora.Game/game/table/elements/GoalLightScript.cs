using Flipora.Engine.Core;
using Flipora.Engine.Timing;

namespace Flipora.Game.Table;

/// <summary>A decorative rotating light: the lit part spins while it is shown.</summary>
public sealed class GoalLightScript : Behaviour
{
    public const float DegreesPerSecond = 1000f;

    public GameObject? Light1;
    public GameObject? Light2;

    public void SetLightActive(bool isActive)
    {
        Light2?.SetActive(isActive);
        Light1?.SetActive(!isActive);
    }

    protected override void Update()
    {
        if (Light2 is not null)
        {
            Light2.Transform.LocalAngle += DegreesPerSecond * GameTime.DeltaTime;
        }
    }
}
