namespace Flipora.Game.Upgrades;

/// <summary>Table 3's upgrade mode: upgrade-all is offered until the table is fully upgraded; its double-up row sets the hole's parameters.</summary>
public sealed class Level3UpgradeModeScript : UpgradeModeScript
{
    public override int Table => 3;
}
