using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Game.Ads;
using Flipora.Engine.Documents;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>
/// The in-table screen: each showing builds the table named by the game state and starts it in play mode; another screen
/// replacing it destroys the table. The table stays a world object at the origin, outside the interface canvas, so the
/// canvas's fit to the window never scales its physics; the screen's own controls are drawn over it.
/// </summary>
public sealed class LevelScreenView : ScreenView
{
    /// <summary>The instantiated table; none while no table is loaded.</summary>
    public GameObject? _currentLevel;

    public Button? SoftCurrencyButton;
    public Button? HardCurrencyButton;
    public Button? BackButton;

    /// <summary>The launch hint of a new player's first ball.</summary>
    public Text? FirstBallHint;

    public ResumeCountdown? Countdown;

    public const string FirstBallHintText = "Hold Down or Space to launch, Left/Right flip";

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<LevelScreenView>(ScreenIds.LevelScreen);
        var root = (RectTransform)view.Transform;
        view.BackButton = UiKit.RoundButton(nameof(BackButton), root, "ui/icon_pause", ButtonColor.Blue, new Vector2(-232, -436), 60);
        view.SoftCurrencyButton = CurrencyPanels.BuildCoinPanel(root, new Vector2(-40, -444)).GetComponent<Button>();
        view.HardCurrencyButton = CurrencyPanels.BuildGemPanel(root, new Vector2(150, -444)).GetComponent<Button>();
        view.FirstBallHint = UiKit.Label(nameof(FirstBallHint), root, FirstBallHintText, 26, new Vector2(0, -120), new Vector2(460, 70));
        view.FirstBallHint.Color = UiPalette.Gold;
        view.FirstBallHint.GameObject.SetActive(false);
        var count = UiKit.Label("CountdownText", root, "", 160, new Vector2(0, 40), new Vector2(300, 220));
        count.Font = UiKit.BoldFont();
        count.Color = UiPalette.Gold;
        count.GameObject.SetActive(false);
        view.Countdown = view.GameObject.AddComponent<ResumeCountdown>();
        view.Countdown.Label = count;
        return view.GameObject;
    }

    /// <summary>The level engine of the table on this screen, if one is loaded.</summary>
    public LevelEngine? Engine => _currentLevel.IsNullOrDestroyed() ? null : _currentLevel!.GetComponent<LevelEngine>();

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(BackButton, BackButtonClick);
    }

    public override void Init()
    {
        base.Init();
        LoadLevel(GameModel.Instance.gameState.CurrentLevel ?? "");
        // The engine of the table just built, not LevelEngine.Instance: a table that failed to load must not restart an older one.
        if (Engine is { } engine)
        {
            engine._isUpgradeMode = false;
            engine.Init();
        }
        else
        {
            // No table to play: as a table would, hide the banner, so the pause button (the only way out) can be reached.
            AdsHelperIronSource.Instance?.Banner?.HideBanner();
        }
        if (Runtime.Services.Find<FloatCashScript>() is { } cash)
        {
            cash.CurrencyPanel = SoftCurrencyButton?.GameObject;
            cash.HardCurrencyPanel = HardCurrencyButton?.GameObject;
        }
        SoundModel.Instance.PlaySountrack(SoundEnum.Sountrack2);
    }

    public override void FadeOut()
    {
        Countdown?.Cancel();
        DestroyLevel();
        base.FadeOut();
    }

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
            // Out of the world at once: a table rebuilt in the same frame (a replay) must not meet the old one in this frame's physics.
            _currentLevel!.SetActive(false);
            Destroy(_currentLevel);
        }
        _currentLevel = null;
    }

    /// <summary>The hint stays until the first launch of the profile's first game.</summary>
    protected override void Update()
    {
        if (FirstBallHint is null)
        {
            return;
        }
        var show = Engine is { _isBallStarted: false, BallsServed: 1, _canPlay: true } && GameModel.Instance.gameState.GamePlayedCout <= 0;
        if (FirstBallHint.GameObject.ActiveSelf != show)
        {
            FirstBallHint.GameObject.SetActive(show);
        }
    }

    public void BackButtonClick()
    {
        UiKit.PlayButtonClick();
        Countdown?.Cancel();
        ScreenHolder.Instance.ShowScreen(ScreenIds.IngameMenuPopup);
        Engine?.SetPause(true);
    }

    /// <summary>The table template, or none (reported) when the path names nothing or its document cannot be built.</summary>
    private static GameObject? LoadTable(string levelId)
    {
        if (levelId.Length == 0)
        {
            AnalyticsWrapper.TrackException("no table chosen to play");
            return null;
        }
        GameObject? resource;
        try
        {
            resource = Resources.Load(levelId);
        }
        catch (DocumentException e)
        {
            AnalyticsWrapper.TrackException($"table \"{levelId}\" cannot be loaded: {e.Message}");
            return null;
        }
        if (resource is null)
        {
            AnalyticsWrapper.TrackException($"table \"{levelId}\" is missing");
        }
        return resource;
    }
}
