using System.Numerics;

namespace Flipora.Game.Upgrades;

/// <summary>One upgradeable element of a table's upgrade view, as the table's document lists it.</summary>
public struct UpgradeElementRow
{
    /// <summary>Name of the element's button under the upgrade mode's object: "CervikButton".</summary>
    public string Button;

    /// <summary>The element's part of the item ids: "Cervik".</summary>
    public string Id;

    /// <summary>
    /// Path from the table's root to the element's state objects without their suffix: "Elements/Cervik/Cervik" names
    /// "CervikStavN" and "CervikStav1".. in "Elements/Cervik". Empty for an element set by parameters instead.
    /// </summary>
    public string States;

    /// <summary>Where the upgrade panel opens, from the button's position.</summary>
    public Vector2 PanelOffset;

    /// <summary>The panel's arrow (0 to 9) that points back at the element.</summary>
    public int Arrow;

    /// <summary>What each level gives, level 1 first, one short line each: the panel shows the line of the level it offers.</summary>
    public List<string>? Gives;
}
