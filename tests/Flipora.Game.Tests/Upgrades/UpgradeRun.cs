using System.Globalization;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Screens;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.Upgrades;

/// <summary>
/// The real game past the privacy popup with table 1 chosen, on a device whose numbers read "1,500"; <see cref="Open"/> shows its
/// upgrade screen as the selector and the game-over popup do.
/// </summary>
internal sealed class UpgradeRun : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public UpgradeRun(int gamesPlayed = 1)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Run = new GameRun();
        Run.Press("AcceptButton");
        State.GamePlayedCout = gamesPlayed;
        State.CurrentLevel = Prefabs.Level1;
    }

    public GameRun Run { get; }

    public GameStateVO State => Run.State;

    public PaymentsScript Wallet => PaymentsScript.Instance;

    public LevelEngine Engine => LevelEngine.Instance!;

    public Level1UpgradeModeScript Mode => Engine.UpgradeMode!.GetComponent<Level1UpgradeModeScript>()!;

    public UpgradePanelScript Panel => Mode.Panel!;

    public UpgradeScreenView Screen => Run.View<UpgradeScreenView>(ScreenIds.UpgradeScreen);

    public void Open()
    {
        Run.Holder.ShowScreen(ScreenIds.UpgradeScreen);
        Run.Host.Step();
    }

    public void Press(string path) => Run.Press(path);

    public bool CanPress(string button) => Run.Driver.Get(button).GetComponent<Button>()!.CanBePressed;

    public bool IsActive(string path) => Run.Driver.IsActive(path);

    public string? Text(string path) => Run.Driver.ReadText(path);

    /// <summary>Sets the coin balance through the wallet, as flying coins or a purchase would.</summary>
    public void SetCoins(int coins) => Wallet.AddSoftCurrency(coins - Runtime.Services.Get<IVirtualGoodsStore>().GetBalance("soft_currency"));

    public void Own(params string[] ids)
    {
        foreach (var id in ids)
        {
            Runtime.Services.Get<IVirtualGoodsStore>().Give(id, 1);
        }
    }

    public int Coins => Runtime.Services.Get<IVirtualGoodsStore>().GetBalance("soft_currency");

    public void Dispose()
    {
        Run.Dispose();
        CultureInfo.CurrentCulture = _culture;
    }
}
