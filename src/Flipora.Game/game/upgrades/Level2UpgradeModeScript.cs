namespace Flipora.Game.Upgrades;

/// <summary>Table 2's upgrade mode: the upgrade-all popup is offered until the table is fully upgraded.</summary>
public sealed class Level2UpgradeModeScript : UpgradeModeScript
{
    public override int Table => 2;
}
