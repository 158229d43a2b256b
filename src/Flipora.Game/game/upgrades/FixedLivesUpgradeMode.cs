using Flipora.Engine.Core;
using Flipora.Game.Table;

namespace Flipora.Game.Upgrades;

/// <summary>The upgrade mode of a table without upgrades (the development table): the game's balls, nothing to change.</summary>
public sealed class FixedLivesUpgradeMode : Behaviour, IUpgradeModeScript
{
    public void Init()
    {
    }

    public void RecountUpgrades()
    {
        if (LevelEngine.Instance is { } engine)
        {
            engine.FillMagazine();
        }
    }
}
