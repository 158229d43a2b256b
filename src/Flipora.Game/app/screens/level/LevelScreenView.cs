using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Controls;
using Flipora.Game.Economy;
using Flipora.Game.Replay;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>
/// The in-table screen: each showing builds the table named by the game state and starts it in play mode; another screen
/// replacing it destroys the table. The table stays a world object at the origin, outside the interface canvas, so the
/// canvas's fit to the window never scales its physics; the screen's own controls are drawn over it.
/// </summary>
public sealed class LevelScreenView : TableScreenView
{
    public Button? SoftCurrencyButton;
    public Button? HardCurrencyButton;
    public Button? BackButton;

    /// <summary>The launch hint of a new player's first ball.</summary>
    public Text? FirstBallHint;

    public ResumeCountdown? Countdown;

    /// <summary>The table's name, best scores and figures beside it in a wide window.</summary>
    public TableSidePanels? SidePanels;

    public const string FirstBallHintText = "Hold Down or Space to launch, Left/Right flip";

    /// <summary>The hint with the keys as bound: the plunger's first key (and Space when it is one too) and each flipper's first.</summary>
    public static string FirstBallHintFor(ActionMap keys)
    {
        var plunger = keys.Plunger.Length == 0 ? KeyLabels.Unbound : KeyLabels.Short(keys.Plunger[0]);
        if (keys.Plunger.Length > 1 && Array.IndexOf(keys.Plunger, Key.Space, 1) > 0)
        {
            plunger += " or Space";
        }
        var left = keys.LeftFlipper.Length == 0 ? KeyLabels.Unbound : KeyLabels.Short(keys.LeftFlipper[0]);
        var right = keys.RightFlipper.Length == 0 ? KeyLabels.Unbound : KeyLabels.Short(keys.RightFlipper[0]);
        return $"Hold {plunger} to launch, {left}/{right} flip";
    }

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<LevelScreenView>(ScreenIds.LevelScreen);
        var root = (RectTransform)view.Transform;
        view.SidePanels = TableSidePanels.Build(view, root);
        view.BackButton = UiKit.RoundButton(nameof(BackButton), root, "ui/icon_pause", ButtonColor.Blue, new Vector2(-232, -436), 60);
        var coins = CurrencyPanels.BuildCoinPanel(root, new Vector2(-40, -444));
        var gems = CurrencyPanels.BuildGemPanel(root, new Vector2(150, -444));
        view.SoftCurrencyButton = coins.GetComponent<Button>();
        view.HardCurrencyButton = gems.GetComponent<Button>();
        // The balances sit where the thumbs rest on the flippers: they only show, and every touch on them reaches the table.
        PassTouchesThrough(coins.GameObject);
        PassTouchesThrough(gems.GameObject);
        // The banner of the game's end comes up over the foot of the screen, where the game-over and second-chance popups leave
        // these in view.
        view.BackButton.GameObject.AddComponent<AboveBanner>();
        coins.GameObject.AddComponent<AboveBanner>();
        gems.GameObject.AddComponent<AboveBanner>();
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

    private static void PassTouchesThrough(GameObject panel)
    {
        foreach (var graphic in panel.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.RaycastTarget = false;
        }
    }

    public const string TableNotLoadedMessage = "This table could not be loaded, so it cannot be played now. Your coins, gems and upgrades are kept.";

    protected override string Purpose => "play";

    // A table is played with a ball: without one its game could not start.
    protected override IReadOnlyList<string> PartsNeeded { get; } = [Prefabs.Ball];

    private readonly Action _startTable;
    private bool _startPending;

    public LevelScreenView() => _startTable = StartTable;

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(BackButton, BackButtonClick);
    }

    public override void Init()
    {
        base.Init();
        // The table starts on the next frame's boundary, where a recording of its game starts too; then the recording holds
        // every frame the game has.
        if (!_startPending)
        {
            _startPending = true;
            Runtime.AtFrameStart(_startTable);
            // Only a recorded run keeps its games.
            if (Runtime.Services.TryGet<IGameTape>(out var tape))
            {
                tape.GameStarting(GameModel.Instance.gameState.CurrentLevel ?? "");
            }
        }
        var cash = FloatCashScript.Instance;
        cash.CurrencyPanel = SoftCurrencyButton?.GameObject;
        cash.HardCurrencyPanel = HardCurrencyButton?.GameObject;
        SoundModel.Instance.PlaySountrack(SoundEnum.Sountrack2);
    }

    private void StartTable()
    {
        if (!_startPending || IsDestroyed)
        {
            return;
        }
        _startPending = false;
        // Every game starts on a fresh pool and a fresh simulation, whatever ran before: so it plays the same when replayed.
        DestroyLevel();
        ObjectPool.Instance.Renew();
        PhysicsWorld.Current?.Renew();
        LoadLevel(GameModel.Instance.gameState.CurrentLevel ?? "");
        // The engine of the table just built, not LevelEngine.Instance: a table that failed to load must not restart an older one.
        if (Engine is { } engine)
        {
            engine._isUpgradeMode = false;
            engine.Init();
            return;
        }
        // No table to play: as a table would, hide the banner, so the pause button can be reached; and when a chosen table
        // failed, say so, with the way back to the selector.
        if (AdsHelperIronSource.TryGet(out var ads))
        {
            ads.Banner?.HideBanner();
        }
        if (!string.IsNullOrEmpty(GameModel.Instance.gameState.CurrentLevel))
        {
            InfoPopupView.Show(TableNotLoadedMessage, static () => ScreenHolder.Instance.ShowScreen(ScreenIds.LevelSelectorScreen));
        }
    }

    public override void FadeOut()
    {
        // Replaced before its table started: it never starts.
        _startPending = false;
        Countdown?.Cancel();
        // The menu belongs to this screen: with the table gone it no longer holds the game.
        Runtime.Services.Get<GamePause>().Release(PauseReason.Menu);
        DestroyLevel();
        base.FadeOut();
    }

    /// <summary>On a desktop the back key on a table opens its menu, as its menu button does.</summary>
    public override void NavigationBack()
    {
        if (Engine is not null)
        {
            BackButtonClick();
        }
    }

    /// <summary>The menu key opens the menu of a table in play; the first-ball hint stays until the first launch of the profile's first game.</summary>
    protected override void Update()
    {
        if (Engine is not null && Runtime.Services.Get<ActionMap>().Pressed(GameAction.Menu) && ScreenHolder.Instance.TopItem.ScreenId == ScreenIds.LevelScreen)
        {
            BackButtonClick();
        }
        if (FirstBallHint is null)
        {
            return;
        }
        var show = Engine is { _isBallStarted: false, BallsServed: 1, _canPlay: true } && GameModel.Instance.gameState.GamePlayedCout <= 0;
        if (FirstBallHint.GameObject.ActiveSelf != show)
        {
            if (show)
            {
                // Written as it appears, so a key re-bound since the last game is the one named.
                FirstBallHint.Value = FirstBallHintFor(Runtime.Services.Get<ActionMap>());
            }
            FirstBallHint.GameObject.SetActive(show);
        }
    }

    public void BackButtonClick()
    {
        UiKit.PlayButtonClick();
        // Held before the count is stopped, so the game does not run for an instant in between.
        Runtime.Services.Get<GamePause>().Hold(PauseReason.Menu);
        Countdown?.Cancel();
        ScreenHolder.Instance.ShowScreen(ScreenIds.IngameMenuPopup);
    }
}
