namespace Flipora.Game.Upgrades;

/// <summary>Table 5's upgrade mode: nothing to upgrade, so in play it only gives the two balls.</summary>
public sealed class Level5UpgradeModeScript : UpgradeModeScript
{
    public override int Table => 5;

    protected override bool OffersUpgradeAll() => false;
}
