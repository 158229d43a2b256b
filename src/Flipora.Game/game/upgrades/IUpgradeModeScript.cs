namespace Flipora.Game.Upgrades;

/// <summary>A table's upgrade mode: shows the variants of the owned upgrade levels.</summary>
public interface IUpgradeModeScript
{
    void RecountUpgrades();

    void Init();
}
