using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Economy;

namespace Flipora.Game.Upgrades;

/// <summary>
/// One upgradeable element of a table in its upgrade mode: its button, the item ids of its levels and the prepared state
/// objects, of which exactly one is shown.
/// </summary>
internal sealed class ElementStates
{
    private readonly string[] _levelIds;
    private readonly GameObject?[] _levelStates;

    /// <param name="levelStates">The state objects of levels 1..n, level 1 first.</param>
    public ElementStates(int table, string idPart, Button? button, GameObject? notUpgraded, params GameObject?[] levelStates)
    {
        IdPart = idPart;
        Button = button;
        NotUpgraded = notUpgraded;
        _levelStates = levelStates;
        _levelIds = new string[levelStates.Length];
        for (var k = 1; k <= levelStates.Length; k++)
        {
            _levelIds[k - 1] = $"Table{table}{idPart}Stav{k}_ID";
        }
    }

    public string IdPart { get; }

    public Button? Button { get; }

    /// <summary>Shown when no level is owned; null for elements whose level 1 is free (level 1 is shown then).</summary>
    public GameObject? NotUpgraded { get; }

    public int LevelCount => _levelStates.Length;

    public string LevelId(int level) => _levelIds[level - 1];

    public GameObject? LevelState(int level) => _levelStates[level - 1];

    /// <summary>The highest level whose good is owned, looked for from the top down; 0 when none is (or there is no wallet).</summary>
    public int HighestOwnedLevel(PaymentsScript? wallet)
    {
        if (wallet is null)
        {
            return 0;
        }
        for (var k = LevelCount; k >= 1; k--)
        {
            if (wallet.IsItemOwned(_levelIds[k - 1]))
            {
                return k;
            }
        }
        return 0;
    }

    /// <summary>The state object for an owned level (0 = none owned).</summary>
    public GameObject? StateFor(int level) => level > 0 ? LevelState(level) : NotUpgraded ?? LevelState(1);

    public void AddStatesTo(List<GameObject> states)
    {
        if (NotUpgraded is not null)
        {
            states.Add(NotUpgraded);
        }
        for (var i = 0; i < _levelStates.Length; i++)
        {
            if (_levelStates[i] is { } state)
            {
                states.Add(state);
            }
        }
    }
}
