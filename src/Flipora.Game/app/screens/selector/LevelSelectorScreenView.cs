using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.Tweening;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Controls;
using Flipora.Game.Economy;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>
/// The table selector: five pages of tables with their upgrade progress, the lock of a table whose previous table is not fully
/// upgraded, the gem price that unlocks it at once, and the ways to play or upgrade the table on the current page.
/// </summary>
public sealed class LevelSelectorScreenView : ScreenView
{
    public const int PageCount = 5;
    public const float ProgressDuration = 0.4f;

    public Button? PlayButton;

    /// <summary>Starts a classic game of the table on the current page: three balls, played for score alone.</summary>
    public Button? ClassicButton;
    public Button? UpgradeButton;
    public Button? BackButton;
    public Button? ClearButton;
    public Button? SoftCurrencyButton;
    public Button? HardCurrencyButton;
    public RectTransform? ProgressBar;
    public Text? ProgressText;

    /// <summary>The best score of the page's table.</summary>
    public Text? BestText;

    public const string NoBestText = "No best score yet";
    public Button? UnlockButton;
    public Text? UnlockButtonPrice;
    public GameObject? LockInfo;
    public GameObject? Scroller;
    public Sprite? PlayNormalSprite;
    public Sprite? PlayCoinSprite;
    public Text? PlayButtonText;

    /// <summary>Entry price in coins of the current page.</summary>
    public int playPrice;

    /// <summary>Gem price of the current page's unlock item.</summary>
    public int unlockPrice;

    /// <summary>The rate popup was offered in this run of the application; never saved.</summary>
    public bool RateShowedThisSession;

    /// <summary>The coin icon beside the entry price on the play button.</summary>
    public GameObject? PlayCoinIcon;

    /// <summary>The line on the lock panel that names what opens the table.</summary>
    public Text? LockText;

    /// <summary>Sets the players of a game that several may play: 1, 2, 3, 4 and round again; the keys 1 to 4 set it too.</summary>
    public Button? PlayersButton;
    public Text? PlayersButtonText;

    /// <summary>Where the upgrade button stands beside the players button, and alone.</summary>
    public const float UpgradeBesidePlayersX = 135f;

    /// <summary>The lock over each page's card, shown while that table cannot be played.</summary>
    public List<GameObject> CardLocks = new();
    private readonly Action<int> _pageChanged;
    private readonly Action _softCurrencyChanged;
    private readonly Action<string> _goodBalanceChanged;
    private readonly SelectorRateOffer _rateOffer = new();
    private PaymentsScript? _wallet;

    public LevelSelectorScreenView()
    {
        _pageChanged = HandlerSelectorSignalPageChanged;
        _softCurrencyChanged = HandlerSignalSoftCurrencyChanged;
        _goodBalanceChanged = HandlerSignalGoddBallanceChanged;
    }

    /// <summary>The carousel on <see cref="Scroller"/>.</summary>
    public SelectorScript? Selector => Scroller?.GetComponent<SelectorScript>();

    public static GameObject Build() => LevelSelectorLayout.Build();

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(PlayButton, OnPlayButtonClick);
        UiKit.Bind(ClassicButton, OnClassicButtonClick);
        UiKit.Bind(UpgradeButton, UpgradeButtonClick);
        UiKit.Bind(BackButton, BackButtonClick);
        UiKit.Bind(UnlockButton, UnlockButtonButtonClick);
        UiKit.Bind(ClearButton, ClearButtonClick);
        UiKit.Bind(PlayersButton, PlayersButtonClick);
        if (Selector is not null)
        {
            Listen(Selector.SignalPageChanged, _pageChanged);
        }
        ClearButton?.GameObject.SetActive(false);
    }

    // The navigator creates the views before the root context creates the wallet, so the view also looks for it when it is shown.
    protected override void OnEnable() => ListenToWallet();

    public override void Init()
    {
        base.Init();
        ListenToWallet();
        SetCashTargets();
        RefreshProgress();
        ShowBanner();
    }

    public override void FadeIn()
    {
        base.FadeIn();
        _rateOffer.Arm();
    }

    protected override void Update()
    {
        _rateOffer.OfferIfDue(this);
        if (PlayersButton is not { GameObject.ActiveSelf: true } || ScreenHolder.Instance.TopItem.ScreenId != ScreenIds.LevelSelectorScreen)
        {
            return;
        }
        var controls = Runtime.Services.Get<ActionMap>();
        for (var i = 0; i < ActionMap.PlayerCountActions.Length; i++)
        {
            if (controls.Pressed(ActionMap.PlayerCountActions[i]))
            {
                SetPlayerCount(i + 1);
            }
        }
    }

    /// <summary>The players button's label for a count: "1 PLAYER", "2 PLAYERS".</summary>
    public static string PlayersLabel(int count) => count == 1 ? "1 PLAYER" : count.ToString(CultureInfo.InvariantCulture) + " PLAYERS";

    /// <summary>One more player, and after four one again.</summary>
    public void PlayersButtonClick()
    {
        UiKit.PlayButtonClick();
        SetPlayerCount(GameModel.Instance.gameState.PlayerCount % Multiplayer.MaxPlayers + 1);
    }

    private void SetPlayerCount(int count)
    {
        var model = GameModel.Instance;
        if (model.gameState.PlayerCount != count)
        {
            model.gameState.PlayerCount = count;
            model.Save();
        }
        ShowPlayerCount();
    }

    private void ShowPlayerCount()
    {
        if (PlayersButtonText is not null)
        {
            PlayersButtonText.Value = PlayersLabel(GameModel.Instance.gameState.PlayerCount);
        }
    }

    public override void NavigationBack() => BackButtonClick();

    /// <summary>Brings the screen up to date for the current page: level, prices, progress, lock and buttons.</summary>
    public void RefreshProgress()
    {
        var page = Selector?.CurrentPage ?? 0;
        var wallet = PaymentsScript.Instance;
        var state = GameModel.Instance.gameState;

        var shown = 0f;
        var previous = 0f;
        var owned = false;
        if (SelectorTables.LevelResource(page) is { } level)
        {
            if (state is not null)
            {
                state.CurrentLevel = level;
            }
            SetPlayPrice(0);
            var item = SelectorTables.UnlockItem(page);
            SetUnlockPrice(item is null ? 0 : wallet?.GetVirtualGoodPrice(item) ?? -1);
            shown = SelectorTables.ShownProgress(wallet, page);
            previous = SelectorTables.PreviousProgress(wallet, page);
            owned = SelectorTables.IsUnlockOwned(wallet, page);
        }

        if (ProgressBar is { } bar)
        {
            Runtime.Tweens.Kill(bar);
            bar.LocalScale = new Vector3(0, 1, 1);
            bar.ScaleTo(new Vector3(shown, 1, 1), ProgressDuration).SetEase(Ease.Linear);
        }
        if (ProgressText is not null)
        {
            ProgressText.Value = ((int)(shown * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        }
        if (BestText is not null)
        {
            var table = SelectorTables.LevelResource(page);
            var best = HighScores.BestOf(table);
            BestText.Value = best > 0 && table is not null
                ? "BEST " + best.ToString("N0", CultureInfo.InvariantCulture) + "  " + Runtime.Services.Get<HighScoreTable>().Top(table)[0].InitialsShown
                : NoBestText;
        }

        var locked = previous < 1 && !owned;
        LockInfo?.SetActive(locked);
        PlayButton?.GameObject.SetActive(!locked);
        ClassicButton?.GameObject.SetActive(!locked);
        UpgradeButton?.GameObject.SetActive(!locked && page != PageCount - 1 && (state?.GamePlayedCout ?? 0) > 0);
        if (LockText is not null)
        {
            LockText.Value = page > 0 ? $"Upgrade table {page} to 100% to open it, or unlock it now" : "";
        }
        // A table whose document is damaged says so on its own page instead of offering a game that cannot start.
        if (SelectorTables.LevelResource(page) is { } shownLevel && !SelectorTables.CanBeLoaded(shownLevel))
        {
            LockInfo?.SetActive(true);
            PlayButton?.GameObject.SetActive(false);
            ClassicButton?.GameObject.SetActive(false);
            UpgradeButton?.GameObject.SetActive(false);
            if (LockText is not null)
            {
                LockText.Value = TableNotLoadableText;
            }
        }
        ShowPlayersOffer();
        RefreshCardLocks(wallet);
    }

    /// <summary>The players button goes with CLASSIC, the game several may play; the upgrade button then makes room for it.</summary>
    private void ShowPlayersOffer()
    {
        var offered = ClassicButton is { GameObject.ActiveSelf: true };
        PlayersButton?.GameObject.SetActive(offered);
        if (UpgradeButton?.Transform is RectTransform upgrade)
        {
            upgrade.AnchoredPosition = new Vector2(offered ? UpgradeBesidePlayersX : 0, upgrade.AnchoredPosition.Y);
        }
        if (offered)
        {
            ShowPlayerCount();
        }
    }

    /// <summary>Stores the entry price; a positive price shows it in coins on the play button.</summary>
    public void SetPlayPrice(int price)
    {
        playPrice = price;
        var image = PlayButton?.GetComponent<Image>();
        if (price <= 0)
        {
            if (image is not null)
            {
                image.Sprite = PlayNormalSprite;
            }
            if (PlayButtonText is not null)
            {
                PlayButtonText.Value = "";
            }
        }
        else
        {
            if (image is not null)
            {
                image.Sprite = PlayCoinSprite;
            }
            if (PlayButtonText is not null)
            {
                PlayButtonText.Value = price.ToString("N0", CultureInfo.InvariantCulture);
            }
        }
        PlayCoinIcon?.SetActive(price > 0);
    }

    /// <summary>Stores the unlock price and shows it on the unlock button.</summary>
    public void SetUnlockPrice(int price)
    {
        unlockPrice = price;
        if (UnlockButtonPrice is not null)
        {
            UnlockButtonPrice.Value = price.ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    public void OnPlayButtonClick()
    {
        UiKit.PlayButtonClick();
        if (!SelectorPurchase.PayEntry(playPrice))
        {
            return;
        }
        Runtime.Services.Get<PlayMode>().Mode = GameMode.Main;
        SetCurrentLevel();
        ScreenHolder.Instance.ShowScreen(ScreenIds.LevelScreen);
    }

    /// <summary>A classic game of the page's table, as the player has upgraded it; it has no entry price.</summary>
    public void OnClassicButtonClick()
    {
        UiKit.PlayButtonClick();
        Runtime.Services.Get<PlayMode>().Mode = GameMode.Classic;
        SetCurrentLevel();
        ScreenHolder.Instance.ShowScreen(ScreenIds.LevelScreen);
    }

    public void UpgradeButtonClick()
    {
        UiKit.PlayButtonClick();
        SetCurrentLevel();
        ScreenHolder.Instance.ShowScreen(ScreenIds.UpgradeScreen);
    }

    public void BackButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.ShowScreen(ScreenIds.StartScreen);
    }

    public const string TableNotLoadableText = "This table could not be loaded";

    public const string TableNotUnlockableMessage = "This table could not be loaded, so it cannot be unlocked now. No gems were charged.";

    /// <summary>Buys the current table's unlock item with gems, or opens the not-enough-gems popup; the wallet's signal then refreshes the screen.</summary>
    public void UnlockButtonButtonClick()
    {
        UiKit.PlayButtonClick();
        SelectorPurchase.Unlock(Selector?.CurrentPage ?? 0);
    }

    /// <summary>The developer's profile reset: consent information, then the whole profile, then the screen.</summary>
    public void ClearButtonClick()
    {
        UiKit.PlayButtonClick();
        UmpManager.Instance.ResetConsentInformation();
        PaymentsScript.Instance.ClearProfile();
        RefreshProgress();
    }

    public void HandlerSelectorSignalPageChanged(int page) => RefreshProgress();

    public void HandlerSignalSoftCurrencyChanged() => RefreshProgress();

    public void HandlerSignalGoddBallanceChanged(string obj) => RefreshProgress();

    private void SetCurrentLevel()
    {
        if (SelectorTables.LevelResource(Selector?.CurrentPage ?? 0) is { } level)
        {
            GameModel.Instance.gameState.CurrentLevel = level;
        }
    }

    /// <summary>Shows the lock on the card of every table that cannot be played, so locked tables read as such while browsing.</summary>
    private void RefreshCardLocks(PaymentsScript? wallet)
    {
        for (var i = 0; i < CardLocks.Count; i++)
        {
            CardLocks[i].SetActive(SelectorTables.IsLocked(wallet, i));
        }
    }

    private void ListenToWallet()
    {
        // The selector's screen is made before the root context places the wallet.
        if (!Runtime.Services.TryGet<PaymentsScript>(out var wallet) || wallet.IsDestroyed || ReferenceEquals(wallet, _wallet))
        {
            return;
        }
        _wallet = wallet;
        Listen(wallet.SignalSoftCurrencyChanged, _softCurrencyChanged);
        Listen(wallet.SignalGoddBallanceChanged, _goodBalanceChanged);
    }

    /// <summary>Flying coins and gems land on this screen's balance displays while it is shown.</summary>
    private void SetCashTargets()
    {
        var cash = FloatCashScript.Instance;
        cash.CurrencyPanel = SoftCurrencyButton?.GameObject;
        cash.HardCurrencyPanel = HardCurrencyButton?.GameObject;
    }

    private static void ShowBanner()
    {
        if (AdsHelperIronSource.TryGet(out var ads))
        {
            ads.Banner?.ShowBanner();
        }
    }
}
