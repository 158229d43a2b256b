namespace Flipora.Game.Upgrades;

/// <summary>Table 4's upgrade mode: upgrade-all is offered until the table is fully upgraded; its double-up and jellyfish rows set their parameters.</summary>
public sealed class Level4UpgradeModeScript : UpgradeModeScript
{
    public override int Table => 4;
}
