using Flipora.Engine.Core;
using Flipora.Game.Table;

namespace Flipora.Game.Attract;

/// <summary>Lets the bot play the attract mode's game where no kept game can: its keys are set for each coming frame.</summary>
public sealed class AttractBotPlayer : Behaviour
{
    public TableBot? Bot;

    protected override void LateUpdate() => Bot?.Act();
}
