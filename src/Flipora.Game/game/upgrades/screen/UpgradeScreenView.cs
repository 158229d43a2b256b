using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Upgrades;

/// <summary>
/// The upgrade screen: the table of the game state, set up as for play but not played, with its upgrade controls shown. As on
/// the in-table screen the table stays a world object at the origin, drawn by the camera under the screen's own controls,
/// so the canvas's fit to the window never scales it; it is destroyed whenever the screen closes.
/// </summary>
public sealed class UpgradeScreenView : TableScreenView
{
    public static UpgradeScreenView? Instance => Runtime.Services.Find<UpgradeScreenView>();

    public Button? BackButton;
    public Button? SoftCurrencyButton;
    public Button? HardCurrencyButton;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<UpgradeScreenView>(ScreenIds.UpgradeScreen);
        var root = (RectTransform)view.Transform;
        view.BackButton = UiKit.RoundButton(nameof(BackButton), root, "ui/icon_back", ButtonColor.Blue, new Vector2(-232, -436), 60);
        view.SoftCurrencyButton = CurrencyPanels.BuildCoinPanel(root, new Vector2(-40, -444)).GetComponent<Button>();
        view.HardCurrencyButton = CurrencyPanels.BuildGemPanel(root, new Vector2(150, -444)).GetComponent<Button>();
        return view.GameObject;
    }

    protected override string Purpose => "upgrade";

    protected override void Awake()
    {
        UiKit.Bind(BackButton, BackButtonClick);
        base.Awake();
    }

    public override void Init()
    {
        base.Init();
        LoadLevel(GameModel.Instance.gameState.CurrentLevel ?? "");
        // The engine of the table just built, not LevelEngine.Instance: a table that failed to load must not set up an older one.
        if (Engine is { } engine)
        {
            engine._isUpgradeMode = true;
            engine.Init();
        }
        var cash = FloatCashScript.Instance;
        cash.CurrencyPanel = SoftCurrencyButton?.GameObject;
        cash.HardCurrencyPanel = HardCurrencyButton?.GameObject;
    }

    public override void FadeOut()
    {
        DestroyLevel();
        base.FadeOut();
    }

    /// <summary>The back key closes an open upgrade panel first, as its close button does; with none open it leaves.</summary>
    public override void NavigationBack()
    {
        if (Engine?.UpgradeMode?.GetComponent<UpgradeModeScript>() is { UpgradePanel.ActiveSelf: true } mode)
        {
            mode.CloseUIButtonClick();
            return;
        }
        BackButtonClick();
    }

    public void BackButtonClick()
    {
        UiKit.PlayButtonClick();
        DestroyLevel();
        ScreenHolder.Instance.ShowScreen(ScreenIds.LevelSelectorScreen);
    }
}
