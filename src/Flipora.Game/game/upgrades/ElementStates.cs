using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Economy;

namespace Flipora.Game.Upgrades;

/// <summary>
/// One element of a table in its upgrade mode, resolved from its document row: its button, the item ids of its levels and
/// the prepared state objects, of which exactly one is shown.
/// </summary>
internal sealed class ElementStates
{
    private readonly string[] _levelIds;
    private readonly GameObject?[] _levelStates;

    public ElementStates(int table, UpgradeElementRow row, int levelCount, Button? button, Transform tableRoot)
    {
        Row = row;
        Button = button;
        Tick = button?.GetComponent<UpgradeModeButton>();
        _levelIds = new string[levelCount];
        _levelStates = new GameObject?[levelCount];
        var hasStates = !string.IsNullOrEmpty(row.States);
        for (var k = 1; k <= levelCount; k++)
        {
            _levelIds[k - 1] = ItemIds.Upgrade(table, row.Id, k);
            _levelStates[k - 1] = hasStates ? Resolve(tableRoot, row.States + "Stav" + k, required: true) : null;
        }
        NotUpgraded = hasStates ? Resolve(tableRoot, row.States + "StavN", required: false) : null;
        HasStates = hasStates;
    }

    public UpgradeElementRow Row { get; }

    public Button? Button { get; }

    public UpgradeModeButton? Tick { get; }

    /// <summary>False for the elements set by parameters (the double-up hole, the jellyfish).</summary>
    public bool HasStates { get; }

    /// <summary>Shown when no level is owned; none for elements whose level 1 is free (level 1 is shown then).</summary>
    public GameObject? NotUpgraded { get; }

    public int LevelCount => _levelIds.Length;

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

    public bool HasLevelId(string id)
    {
        for (var i = 0; i < _levelIds.Length; i++)
        {
            if (_levelIds[i] == id)
            {
                return true;
            }
        }
        return false;
    }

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

    private static GameObject? Resolve(Transform root, string path, bool required)
    {
        var found = root.Find(path);
        if (found is null && required)
        {
            Log.Error($"the upgrade mode of \"{root.Name}\" finds no state object \"{path}\"");
        }
        return found?.GameObject;
    }
}
