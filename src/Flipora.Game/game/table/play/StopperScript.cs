using Flipora.Engine.Core;
using Flipora.Engine.Physics;

namespace Flipora.Game.Table;

/// <summary>The trigger at the plunger lane's exit: the ball has been launched.</summary>
public sealed class StopperScript : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (LevelEngine.Instance is { } engine && other.GameObject == engine._activeBall)
        {
            engine._isBallStarted = true;
        }
    }
}
