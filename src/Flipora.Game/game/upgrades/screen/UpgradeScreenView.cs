using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Documents;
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
public sealed class UpgradeScreenView : ScreenView
{
    public static UpgradeScreenView? Instance => Runtime.Services.Find<UpgradeScreenView>();

    /// <summary>The instantiated table; none while no table is loaded.</summary>
    public GameObject? _currentLevel;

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

    /// <summary>The level engine of the table on this screen, if one is loaded.</summary>
    public LevelEngine? Engine => _currentLevel.IsNullOrDestroyed() ? null : _currentLevel!.GetComponent<LevelEngine>();

    protected override void Awake()
    {
        Runtime.Services.Add(this);
        UiKit.Bind(BackButton, BackButtonClick);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        Runtime.Services.Remove(this);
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
        if (Runtime.Services.Find<FloatCashScript>() is { } cash)
        {
            cash.CurrencyPanel = SoftCurrencyButton?.GameObject;
            cash.HardCurrencyPanel = HardCurrencyButton?.GameObject;
        }
    }

    public override void FadeOut()
    {
        DestroyLevel();
        base.FadeOut();
    }

    public override void NavigationBack() => BackButtonClick();

    /// <summary>Builds the table resource at the path as a root object at the world origin, replacing any table loaded before.</summary>
    public void LoadLevel(string levelId)
    {
        if (!_currentLevel.IsNullOrDestroyed())
        {
            DestroyLevel();
        }
        if (LoadTable(levelId) is not { } resource)
        {
            return;
        }
        var level = Instantiate(resource);
        level.Transform.Position = Vector3.Zero;
        level.Transform.LocalScale = Vector3.One;
        _currentLevel = level;
    }

    public void DestroyLevel()
    {
        if (!_currentLevel.IsNullOrDestroyed())
        {
            // Out of the world at once, so a table built in the same frame never meets this one.
            _currentLevel!.SetActive(false);
            Destroy(_currentLevel);
        }
        _currentLevel = null;
    }

    public void BackButtonClick()
    {
        UiKit.PlayButtonClick();
        DestroyLevel();
        ScreenHolder.Instance.ShowScreen(ScreenIds.LevelSelectorScreen);
    }

    /// <summary>The table template, or none (reported) when the path names nothing or its document cannot be built.</summary>
    private static GameObject? LoadTable(string levelId)
    {
        if (levelId.Length == 0)
        {
            AnalyticsWrapper.TrackException("no table chosen to upgrade");
            return null;
        }
        try
        {
            var resource = Resources.Load(levelId);
            if (resource is null)
            {
                AnalyticsWrapper.TrackException($"table \"{levelId}\" is missing");
            }
            return resource;
        }
        catch (DocumentException e)
        {
            AnalyticsWrapper.TrackException($"table \"{levelId}\" cannot be loaded: {e.Message}");
            return null;
        }
    }
}
