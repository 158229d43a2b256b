using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.Storage;
using Flipora.Engine.Tweening;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Effects;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>
/// The end of a game: shows the score, the coins picked up and the bonus of one coin per 1000 points, pays that bonus, counts
/// the game and leads to a replay, the table's upgrades or the selector. After a profile's very first game only the upgrade
/// button works, and on table 1 a pointer shows it.
/// </summary>
public sealed class GameOverPopupView : PopupView
{
    public const float TutorialStartY = -800f;

    public RectTransform? BonusCoinAnimStart;
    public float BonusCoinsCoeficient = 1000f;
    public Button? RestartButton;
    public Button? MenuButton;
    public Button? UpgradeTableButton;
    public Text? ScoreText;
    public Text? CoinsText;
    public Text? BonusCoinsText;

    /// <summary>The table's best score, and the badge shown when this game beat it.</summary>
    public Text? BestText;
    public Text? NewBestText;

    public const string NewBest = "NEW BEST!";

    /// <summary>The players ranked by score, in place of the score and coin rows, after a game of several players.</summary>
    public PlayerRanking? Ranking;

    /// <summary>The rows of a game of one (score, coins, bonus), hidden while the ranking shows.</summary>
    public List<GameObject> SingleRows = new();

    private const float BestLineY = 194f;
    private const float BestLineUnderRankingY = 44f;

    /// <summary>Lines of the table's best scores shown; a game placed below them takes the last line.</summary>
    public const int BestShown = 5;

    /// <summary>The columns of the lines of the best: place, score, initials and the local date and time.</summary>
    public List<Text> BestPlaces = new();
    public List<Text> BestScores = new();
    public List<Text> BestInitials = new();
    public List<Text> BestDates = new();
    public int bonusCoins;
    public RectTransform? Tutorial;
    public Sprite? PlayNormalSprite;
    public Sprite? PlayCoinSprite;
    public Text? PlayButtonText;

    /// <summary>The restart button's picture that shows <see cref="PlayNormalSprite"/> or <see cref="PlayCoinSprite"/>.</summary>
    public Image? PlayButtonImage;

    public int playPrice;

    /// <summary>The coins and bonus rows, shown only after a game that pays coins.</summary>
    public List<GameObject> EconomyRows = new();

    /// <summary>Says, after a classic game, that it was played for its score alone.</summary>
    public Text? ClassicText;

    public const string ClassicLine = "CLASSIC GAME\nplayed for the score alone";

    /// <summary>Where the tutorial pointer rests once it has flown in.</summary>
    public Vector3 TutorialPlace;
    private readonly Action _fadeInComplete;

    /// <summary>The game whose coins the popup shows, and the figure on it.</summary>
    private LevelEngine? _engine;
    private int _coinsShown;

    public GameOverPopupView() => _fadeInComplete = FadeInComplete;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<GameOverPopupView>(ScreenIds.GameOverPopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(460, 660), "GAME OVER");
        var panel = frame.Panel;
        view.Panel = panel;

        // Scores run to nine digits: each figure shrinks to its own box rather than run out of the panel or into its neighbour,
        // and the badge and the best keep to the two halves of their line. The figures end on the right edge of the column below.
        view.ScoreText = Row(panel, "Score", "SCORE", 236, 48);
        view.ScoreText.RectTransform.AnchoredPosition = new Vector2(45, 236);
        view.ScoreText.RectTransform.SizeDelta = new Vector2(250, 60);
        FitToBox(view.ScoreText, 20);
        view.BestText = UiKit.Label(nameof(BestText), panel, "", 24, new Vector2(75, 194), new Vector2(190, 34), TextAnchor.MiddleRight);
        view.BestText.Color = UiPalette.TextDim;
        FitToBox(view.BestText, 12);
        view.NewBestText = UiKit.Label(nameof(NewBestText), panel, NewBest, 34, new Vector2(-120, 194), new Vector2(180, 40));
        FitToBox(view.NewBestText, 16);
        view.NewBestText.Font = UiKit.BoldFont();
        view.NewBestText.Color = UiPalette.Gold;
        view.NewBestText.GameObject.SetActive(false);
        BuildBestList(view, panel);
        view.CoinsText = Row(panel, "Coins", "COINS", 6, 36);
        view.BonusCoinsText = Row(panel, "BonusCoins", "BONUS", -50, 36);
        var coinsIcon = UiKit.Decoration("CoinsIcon", panel, "ui/icon_coin", new Vector2(190, 6), new Vector2(36, 36));
        var bonusIcon = UiKit.Decoration("BonusCoinsIcon", panel, "ui/icon_coin", new Vector2(190, -50), new Vector2(36, 36));
        view.BonusCoinAnimStart = UiKit.Rect(nameof(BonusCoinAnimStart), panel, new Vector2(190, -50), Vector2.Zero);
        foreach (var row in (ReadOnlySpan<string>)["CoinsCaption", "CoinsText", "BonusCoinsCaption", "BonusCoinsText"])
        {
            view.EconomyRows.Add(panel.Find(row)!.GameObject);
        }
        view.EconomyRows.Add(coinsIcon.GameObject);
        view.EconomyRows.Add(bonusIcon.GameObject);
        // In their place after a classic game, the reason there are none.
        view.ClassicText = UiKit.Label(nameof(ClassicText), panel, ClassicLine, UiKit.BodySize, new Vector2(0, -22), new Vector2(400, 80));
        view.ClassicText.Color = UiPalette.TextDim;
        view.ClassicText.GameObject.SetActive(false);
        foreach (var row in (ReadOnlySpan<string>)["ScoreCaption", "ScoreText", "CoinsCaption", "CoinsText", "CoinsIcon", "BonusCoinsCaption",
            "BonusCoinsText", "BonusCoinsIcon"])
        {
            view.SingleRows.Add(panel.Find(row)!.GameObject);
        }
        view.Ranking = PlayerRanking.Build(panel, 226);

        view.RestartButton = UiKit.Button(nameof(RestartButton), panel, "REPLAY", ButtonColor.Green, new Vector2(0, -140), new Vector2(300, 92), 36);
        var label = view.RestartButton.Transform.Find("Label")!;
        ((RectTransform)label).AnchoredPosition += new Vector2(30, 0);
        view.PlayNormalSprite = UiKit.Sprite("ui/icon_play");
        view.PlayCoinSprite = UiKit.Sprite("ui/icon_coin");
        view.PlayButtonImage = UiKit.Decoration("PlayIcon", view.RestartButton.Transform, "ui/icon_play", new Vector2(-96, 4), new Vector2(50, 50));
        view.PlayButtonText = UiKit.Label(nameof(PlayButtonText), view.RestartButton.Transform, "", UiKit.SmallSize, new Vector2(-96, -26),
            new Vector2(90, 24));

        ScreenEffects.Sheen(view.RestartButton.GameObject);
        ScreenEffects.Stars(panel, "Stars", "ui/particle_star", 28, new Vector2(-170, 272), new Vector2(160, 276), new Vector2(-70, 262),
            new Vector2(60, 266));

        view.UpgradeTableButton = UiKit.Button(nameof(UpgradeTableButton), panel, "UPGRADE", ButtonColor.Blue, new Vector2(-60, -254),
            new Vector2(240, 84), 32);
        view.MenuButton = UiKit.RoundButton(nameof(MenuButton), panel, "ui/icon_home", ButtonColor.Blue, new Vector2(140, -254), 84);

        // The pointer belongs to the view, not the panel, so it flies in on its own path; from below it points up at the upgrade button.
        view.Tutorial = UiKit.Decoration(nameof(Tutorial), view.Transform, "ui/tutorial_pointer", new Vector2(-60, -342), new Vector2(60, 80))
            .RectTransform;
        view.Tutorial.LocalAngle = 180;
        view.Tutorial.GameObject.SetActive(false);
        return view.GameObject;
    }

    /// <summary>The table's best scores, a line each of place, score, initials and date.</summary>
    private static void BuildBestList(GameOverPopupView view, RectTransform panel)
    {
        for (var i = 0; i < BestShown; i++)
        {
            var line = UiKit.Rect("BestLine" + (i + 1), panel, new Vector2(0, 154 - i * 25), new Vector2(420, 25));
            view.BestPlaces.Add(Column(line, "Place", -185, 40, TextAnchor.MiddleRight));
            view.BestScores.Add(Column(line, "Score", -95, 130, TextAnchor.MiddleRight));
            view.BestInitials.Add(Column(line, "Initials", 10, 60, TextAnchor.MiddleCenter));
            view.BestDates.Add(Column(line, "Date", 130, 170, TextAnchor.MiddleRight));
        }
    }

    private static Text Column(RectTransform line, string name, float x, float width, TextAnchor alignment)
    {
        var text = UiKit.Label(name, line, "", UiKit.SmallSize, new Vector2(x, 0), new Vector2(width, 25), alignment);
        text.ResizeTextMinSize = 12;
        text.Color = UiPalette.TextDim;
        return text;
    }

    private static void FitToBox(Text text, int smallest)
    {
        text.ResizeTextMaxSize = text.FontSize;
        text.ResizeTextMinSize = smallest;
        text.ResizeTextForBestFit = true;
    }

    private static Text Row(RectTransform panel, string name, string caption, float y, int size)
    {
        var title = UiKit.Label(name + "Caption", panel, caption, UiKit.BodySize, new Vector2(-110, y), new Vector2(160, 50), TextAnchor.MiddleLeft);
        title.Color = UiPalette.TextDim;
        var value = UiKit.Label(name + "Text", panel, "0", size, new Vector2(60, y), new Vector2(220, 60), TextAnchor.MiddleRight);
        value.Color = UiPalette.Gold;
        return value;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(RestartButton, OnRestartButtonClick);
        UiKit.Bind(MenuButton, OnMenuButtonClick);
        UiKit.Bind(UpgradeTableButton, OnUpgradeTableButtonClick);
        if (Tutorial is not null)
        {
            TutorialPlace = Tutorial.LocalPosition;
        }
    }

    /// <summary>It comes up as the last ball drains, while launch and flipper keys are still being pressed.</summary>
    protected override float KeyGuard => 0.5f;

    public override void Init()
    {
        base.Init();
        var engine = LevelEngine.Instance;
        _engine = engine;
        var mode = engine?.Mode ?? GameMode.Main;
        if (mode.ShowsAdverts())
        {
            ShowBanner();
        }
        // A game of several keeps its best player's score.
        var score = engine?.Turns.TopScore ?? 0;
        SetText(ScoreText, score.ToString("N0", CultureInfo.InvariantCulture));
        ShowCoins(TableCoins(engine));
        SetText(BonusCoinsText, bonusCoins.ToString(CultureInfo.InvariantCulture));

        var model = GameModel.Instance;
        var level = model?.gameState.CurrentLevel;
        var scores = level is null ? null : mode.ScoreKey(level);
        var finished = Runtime.Services.Get<FinishedGame>().Scores;
        var entry = BestPlaced(finished);
        var newBest = false;
        foreach (var scored in finished)
        {
            newBest |= scored.NewBest;
        }
        ListBest(scores, entry);
        var several = ShowRanking(engine);
        // A classic game is played for its score alone: no coins, no bonus, no upgrades offered (a ranking takes their place).
        for (var i = 0; i < EconomyRows.Count; i++)
        {
            EconomyRows[i].SetActive(mode.PaysCoins() && !several);
        }
        ClassicText?.GameObject.SetActive(!mode.PaysCoins() && !several);
        SetText(BestText, "BEST " + HighScores.BestOf(scores).ToString("N0", CultureInfo.InvariantCulture));
        if (NewBestText is not null)
        {
            NewBestText.GameObject.SetActive(newBest);
            if (newBest)
            {
                NewBestText.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
                NewBestText.Transform.ScaleTo(Vector3.One, 0.5f).SetEase(Ease.OutBack);
                SoundModel.Instance.PlaySound([SoundEnum.NewBest]);
            }
        }
        UpgradeTableButton?.GameObject.SetActive(level != Prefabs.Level5 && mode.PaysCoins());
        // Every table replays for free.
        SetPlayPrice(0);

        var played = model?.gameState.GamePlayedCout ?? 0;
        // The first main game of a profile leads to the upgrades; a classic game never holds the player there.
        var onwards = played > 1 || !mode.CountsGames();
        SetInteractable(RestartButton, onwards);
        SetInteractable(MenuButton, onwards);
        Tutorial?.GameObject.SetActive(false);
    }

    /// <summary>
    /// The game is over, before the popup shows (the initials may be asked first): a main game is counted and its bonus owed, so
    /// a game closed meanwhile, or before the coins fly, keeps both; a classic game earns neither.
    /// </summary>
    public void GameEnded(long score, GameMode mode)
    {
        bonusCoins = mode.PaysCoins() ? BonusFor(score, BonusCoinsCoeficient) : 0;
        if (mode.CountsGames() && GameModel.Instance is { } model)
        {
            model.gameState.GamePlayedCout++;
            model.Save();
        }
        if (bonusCoins > 0)
        {
            FloatCashScript.Instance.Owe(bonusCoins);
        }
        // A finished game is a good moment to keep a copy of the profile to restore from.
        Runtime.Services.Get<ProfileDatabase>().KeepGoodCopy();
    }

    /// <summary>
    /// The table's best, with the game's own line picked out; a game placed below the lines shown takes the last of them, so the
    /// player sees where it stands.
    /// </summary>
    private void ListBest(string? level, FinishedScore? entry)
    {
        IReadOnlyList<HighScore> top = level is null ? [] : Runtime.Services.Get<HighScoreTable>().Top(level);
        var own = entry?.Place ?? 0;
        for (var i = 0; i < BestShown && i < BestPlaces.Count; i++)
        {
            var place = i == BestShown - 1 && own > BestShown ? own : i + 1;
            var listed = place <= top.Count;
            BestPlaces[i].Transform.Parent!.GameObject.SetActive(listed);
            if (!listed)
            {
                continue;
            }
            var score = top[place - 1];
            var color = place == own ? UiPalette.Gold : UiPalette.TextDim;
            SetColumn(BestPlaces[i], place.ToString(CultureInfo.InvariantCulture) + ".", color);
            SetColumn(BestScores[i], score.Score.ToString("N0", CultureInfo.InvariantCulture), color);
            SetColumn(BestInitials[i], score.InitialsShown, color);
            SetColumn(BestDates[i], score.PlayedAt.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), color);
        }
    }

    private static void SetColumn(Text text, string value, Engine.Rendering.Color color)
    {
        text.Value = value;
        text.Color = color;
    }

    /// <summary>The game's line picked out in the best: its best-placed score (a game of several has one a player).</summary>
    private static FinishedScore? BestPlaced(IReadOnlyList<FinishedScore> finished)
    {
        FinishedScore? best = null;
        foreach (var scored in finished)
        {
            if (scored.Place > 0 && (best is null || scored.Place < best.Place))
            {
                best = scored;
            }
        }
        return best ?? (finished.Count > 0 ? finished[0] : null);
    }

    /// <summary>A game of several ranks its players where a game of one shows its score and coins; true when it does.</summary>
    private bool ShowRanking(LevelEngine? engine)
    {
        var several = Ranking?.Show(engine?.Turns) == true;
        foreach (var row in SingleRows)
        {
            row.SetActive(!several);
        }
        // Up to four players' lines fill the place of the table's best, which the scores command and the side panels list.
        if (several)
        {
            foreach (var place in BestPlaces)
            {
                place.Transform.Parent!.GameObject.SetActive(false);
            }
        }
        var y = several ? BestLineUnderRankingY : BestLineY;
        foreach (var text in (ReadOnlySpan<Text?>)[BestText, NewBestText])
        {
            if (text is not null)
            {
                text.RectTransform.AnchoredPosition = new Vector2(text.RectTransform.AnchoredPosition.X, y);
            }
        }
        return several;
    }

    // Coins picked up just before the last drain are still flying when the popup opens; the figure takes each as it lands.
    protected override void Update()
    {
        if (_engine is { IsDestroyed: false } engine && TableCoins(engine) != _coinsShown)
        {
            ShowCoins(TableCoins(engine));
        }
    }

    /// <summary>The coins won on the table in this game: what has landed, less the game-over bonus, which has its own row.</summary>
    private static int TableCoins(LevelEngine? engine) => engine is null ? 0 : engine._coinsEarned - engine._bonusCoinsEarned;

    private void ShowCoins(int coins)
    {
        _coinsShown = coins;
        SetText(CoinsText, coins.ToString("N0", CultureInfo.InvariantCulture));
    }

    /// <summary>The coin bonus for a score: points per coin, truncated toward zero, computed in single precision.</summary>
    public static int BonusFor(long score, float pointsPerCoin) => (int)((float)score / pointsPerCoin);

    public override void FadeIn()
    {
        SlideIn(_fadeInComplete);
        SignalFadeInComplete.Dispatch();
    }

    /// <summary>
    /// Closed before its panel arrived (an early replay): the bonus goes straight to the wallet, without its flight, so the
    /// player keeps it and the next game does not count it as coins of its own.
    /// </summary>
    public override void FadeOut()
    {
        if (Panel is { } panel && Runtime.Tweens.IsTweening(panel))
        {
            StopPanelTweens();
            if (bonusCoins > 0)
            {
                FloatCashScript.Instance.Settle(bonusCoins);
                PaymentsScript.Instance.AddSoftCurrency(bonusCoins);
            }
        }
        base.FadeOut();
    }

    /// <summary>The panel has arrived: pay the bonus in flying coins and, after a profile's first game on table 1, fly the pointer in.</summary>
    public void FadeInComplete()
    {
        if (bonusCoins > 0)
        {
            var cash = FloatCashScript.Instance;
            cash.Settle(bonusCoins);
            var from = BonusCoinAnimStart is null ? Vector3.Zero : cash.ToLayerPosition(BonusCoinAnimStart);
            cash.AddBonusCash(bonusCoins, new Vector2(from.X, from.Y));
        }
        var state = GameModel.Instance.gameState;
        if (state is not null && state.GamePlayedCout <= 1 && state.CurrentLevel == Prefabs.Level1 && _engine?.Mode.CountsGames() != false
            && Tutorial is { } tutorial)
        {
            Runtime.Tweens.Kill(tutorial);
            tutorial.GameObject.SetActive(true);
            tutorial.LocalPosition = new Vector3(TutorialPlace.X, TutorialStartY, TutorialPlace.Z);
            tutorial.LocalMoveY(TutorialPlace.Y, SlideDuration).SetEase(Ease.OutBack);
        }
    }

    public override void NavigationBack() => OnMenuButtonClick();

    /// <summary>Price 0 or less: the plain play face and no text; a positive price: the coin face and the price.</summary>
    public void SetPlayPrice(int price)
    {
        playPrice = price;
        if (PlayButtonImage is not null)
        {
            PlayButtonImage.Sprite = price <= 0 ? PlayNormalSprite : PlayCoinSprite;
        }
        SetText(PlayButtonText, price <= 0 ? "" : price.ToString("N0", CultureInfo.InvariantCulture));
    }

    public void OnRestartButtonClick()
    {
        UiKit.PlayButtonClick();
        var model = GameModel.Instance;
        if (model is not null && model.gameState.SoftCurrency < playPrice)
        {
            model.gameState.CashNeedToBuy = playPrice;
            ScreenHolder.Instance.ShowScreen(ScreenIds.NoCashPopup);
            return;
        }
        if (playPrice > 0)
        {
            PaymentsScript.Instance.AddSoftCurrency(-playPrice);
        }
        ScreenHolder.Instance.ShowScreen(ScreenIds.LevelScreen);
        ScreenHolder.Instance.CloseAllPopups();
    }

    public void OnMenuButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.ShowScreen(ScreenIds.LevelSelectorScreen);
        ScreenHolder.Instance.CloseAllPopups();
        SoundModel.Instance.PlaySountrack(SoundEnum.Sountrack1);
    }

    public void OnUpgradeTableButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.ShowScreen(ScreenIds.UpgradeScreen);
        ScreenHolder.Instance.CloseAllPopups();
        SoundModel.Instance.PlaySountrack(SoundEnum.Sountrack1);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }

    private static void ShowBanner()
    {
        if (AdsHelperIronSource.TryGet(out var ads))
        {
            ads.Banner?.ShowBanner();
        }
    }
}
