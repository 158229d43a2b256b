using Flipora.Engine.Core;
using Flipora.Engine.UI;

namespace Flipora.Game.Upgrades;

/// <summary>The tick on an element button of the upgrade view, shown once the element is fully upgraded.</summary>
public sealed class UpgradeModeButton : Behaviour
{
    public Image? FajkaImage;

    public void SetFajkaActive(bool isActive) => FajkaImage?.GameObject.SetActive(isActive);
}
