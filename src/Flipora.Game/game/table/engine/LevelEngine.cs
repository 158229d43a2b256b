using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Table;

/// <summary>
/// The hub of a table: serves balls from the magazine, keeps the score, ends the game. The combo, the ball save, the tilt and the
/// speed limit are parts it owns; the pause belongs to the game (<see cref="GamePause"/>), and the engine only offers a view of it.
/// </summary>
public sealed class LevelEngine : Behaviour
{
    public const float ComboTime = 1.5f;
    public const float SpeedLimit = 1000f;

    /// <summary>Seconds after a launch in which a lost ball is served again, once per ball.</summary>
    public const float BallSaveTime = BallSave.Seconds;

    public const string BallSavedText = "BALL SAVED";

    public static LevelEngine? Instance => Runtime.Services.Find<LevelEngine>();

    /// <summary>The engine of the open table; none between tables.</summary>
    public static bool TryGet(out LevelEngine engine) => Runtime.Services.TryGet(out engine);

    public GameObject? _stopper;
    [RequiresComponent(typeof(BallHolderScript))]
    public GameObject? _ballHolder;
    public Text? _scoreText;
    public GameObject? UpgradeMode;

    public long _score;
    public long _scoreInstant;
    public int _coinsEarned;

    /// <summary>The part of <see cref="_coinsEarned"/> that is the game-over bonus, so the popup's COINS figure can leave it out.</summary>
    public int _bonusCoinsEarned;
    public int _livesCount = 5;
    public Vector3 m_startPosition;
    public bool _isBallStarted;
    public GameObject? _activeBall;
    public Rigidbody2D? _activeBallRigidBody;
    public int SecondChanceCount;
    public bool _isUpgradeMode;
    public GameObject? ComboText;
    public bool _canPlay;

    /// <summary>Where cashed combos fly instead of the score text, while a screen shows the score elsewhere (a wide window's side panel).</summary>
    public Transform? ScoreTarget;

    /// <summary>The mode this game is played in, taken from the run's choice when the table starts; the main game in the upgrade view.</summary>
    public GameMode Mode { get; private set; }

    /// <summary>
    /// The banked score at which a classic game earns its extra ball; 0 for a table without one. Set in the table's document.
    /// </summary>
    public long ClassicExtraBallAt
    {
        get => _classicExtraBallAt;
        set => _classicExtraBallAt = value >= 0 ? value : throw new ArgumentException($"must be a score of 0 (no extra ball) or more, not {value}");
    }

    [Copied]
    private long _classicExtraBallAt;

    /// <summary>The id this game's scores are kept under: the table's, of the game's mode; taken when the table starts.</summary>
    public string? ScoreKey { get; private set; }

    /// <summary>The extra ball of this game has been given.</summary>
    public bool ExtraBallGiven { get; private set; }

    /// <summary>Balls served in this game, the one in play included; a saved ball served again is the same ball.</summary>
    public int BallsServed;

    /// <summary>Balls still in the magazine when the game was ended from the menu: they were the game's though never played.</summary>
    private int _ballsLeftUnplayed;

    private readonly Combo _combo;
    private readonly BallSave _ballSave = new();
    private readonly TableTilt _tilt = new();
    private readonly BallSpeedLimit _speedLimit;
    private readonly PlayerTurns _turns;

    public LevelEngine()
    {
        _combo = new Combo(this);
        _speedLimit = new BallSpeedLimit(this);
        _turns = new PlayerTurns(this);
    }

    /// <summary>The players of the game and whose turn it is; the engine's score and balls are the player in play's.</summary>
    public PlayerTurns Turns => _turns;

    /// <summary>Hits in the running combo.</summary>
    public int _comboCouter => _combo.Hits;

    /// <summary>Score collected by the running combo, before the multiplier.</summary>
    public long _comboScoreCouter => _combo.Score;

    /// <summary>The balls this game has had: served, waiting in the magazine, and any left unplayed by ending it from the menu.</summary>
    public int BallsOfGame => BallsServed + _livesCount + _ballsLeftUnplayed;

    /// <summary>What the running combo would add to the banked score if it were cashed now, its multiplier included.</summary>
    public int ComboCashValue => _combo.CashValue;

    /// <summary>Seconds until the running combo is cashed; at most 0 when none runs.</summary>
    public float _reportComboTimer => _combo.TimeLeft;

    /// <summary>The machine is tilted: the flippers are dead until the ball in play has drained.</summary>
    public bool IsTilted => _tilt.IsTilted;

    /// <summary>Whether a ball lost now would be served again.</summary>
    public bool IsBallSaveActive => _ballSave.IsActive && !IsTilted;

    protected override void Awake()
    {
        _speedLimit.Attach();
        // Every table is nudged and shaken alike, so the documents need not carry them; made here, before anything can shake.
        if (GetComponent<ViewShake>() is null)
        {
            GameObject.AddComponent<ViewShake>();
        }
        if (GetComponent<TableNudge>() is null)
        {
            GameObject.AddComponent<TableNudge>();
        }
    }

    protected override void OnDestroy()
    {
        _speedLimit.Detach();
        if (!_isUpgradeMode && ComboText?.GetComponent<PoolableItem>() is { } combo && !combo.IsNullOrDestroyed())
        {
            combo._destroy();
        }
    }

    public void Init()
    {
        HideBanner();
        // Known before the upgrade mode fills the magazine, which fills it with this mode's balls.
        Mode = _isUpgradeMode ? GameMode.Main : Runtime.Services.Get<PlayMode>().Mode;
        ExtraBallGiven = false;
        ScoreKey = GameModel.Instance.gameState.CurrentLevel is { } level ? Mode.ScoreKey(level) : null;
        if (GameModel.Instance.gameState.GamePlayedCout <= 0)
        {
            SecondChanceCount = 4;
        }
        if (UpgradeMode?.GetComponent<IUpgradeModeScript>() is { } upgrades)
        {
            upgrades.Init();
            upgrades.RecountUpgrades();
        }
        if (_isUpgradeMode)
        {
            _canPlay = false;
            UpgradeMode?.SetActive(true);
            RefreshZasobnik();
            _scoreText?.GameObject.SetActive(false);
            return;
        }
        _canPlay = true;
        ComboText = ObjectFactory._getNewObject(Prefabs.ComboText)?.GameObject;
        // The combo text shows in the flying-cash layer, in one frame with the table.
        ComboText?.Transform.SetParent(FloatCashScript.Instance.Transform, false);
        ComboText?.SetActive(true);
        UpgradeMode?.SetActive(false);
        m_startPosition = _stopper?.Transform.LocalPosition ?? Vector3.Zero;
        _score = 0;
        _scoreInstant = 0;
        _coinsEarned = 0;
        _bonusCoinsEarned = 0;
        BallsServed = 0;
        _ballsLeftUnplayed = 0;
        _turns.Begin(Runtime.Services.Get<Multiplayer>().PlayersOfNewGame(GameModel.Instance.gameState, Mode));
        _scoreText?.GameObject.SetActive(true);
        AddScore(0);
        InitBall();
    }

    public void InitBall()
    {
        if (_livesCount <= 0)
        {
            // The game is over: the running combo is banked now, even in a frame that began paused (an exit from the menu); play
            // stops first, so what it banks earns no ball that could no longer be played.
            _canPlay = false;
            _combo.CashNow();
            // Players who take turns share one game: none of them buys it on for the others.
            if (SecondChanceCount < 3 && Mode.OffersSecondChance() && !_turns.IsMultiplayer)
            {
                ScreenHolder.Instance.ShowScreen(ScreenIds.SecondChancePopup);
            }
            else
            {
                Runtime.Services.Get<FinishedGame>().End(this);
            }
            return;
        }
        if (ServeBall())
        {
            _livesCount -= 1;
            BallsServed += 1;
            _ballSave.NewBall();
            RefreshZasobnik();
            _canPlay = true;
            if (_turns.IsMultiplayer)
            {
                ShowMessage(PlayerTurns.NameOf(_turns.Current));
            }
        }
    }

    /// <summary>
    /// The drain took the active ball: within the ball-save time of its launch it is served again, once per ball, unless the
    /// machine was tilted; otherwise the next ball comes (or the game ends).
    /// </summary>
    public void BallLost()
    {
        _activeBall = null;
        _activeBallRigidBody = null;
        var tilted = _tilt.Clear();
        if (!tilted && _ballSave.IsActive && ServeBall())
        {
            _ballSave.Use();
            ShowMessage(BallSavedText);
            Sounds.Play(Sounds.BallSaved);
            _canPlay = true;
            return;
        }
        if (_turns.IsMultiplayer)
        {
            // The combo is the player's whose ball it was: cashed to them before the next player takes the table.
            _combo.CashNow();
            _turns.Pass();
        }
        InitBall();
    }

    /// <summary>Tilts the machine: the flippers die, "TILT" is shown and the ball drains; its points are kept.</summary>
    public void Tilt()
    {
        _tilt.Tilt();
        _ballSave.Cancel();
        ShowMessage(TableNudge.TiltText);
    }

    /// <summary>Shows a short message over the table (ball saved, a tilt warning); a table without a score strip shows none.</summary>
    public void ShowMessage(string message)
    {
        if (_scoreText is not null && _scoreText.GetComponent<ScoreStrip>() is { } strip)
        {
            strip.ShowMessage(message);
        }
    }

    /// <summary>A short shake of the view along the direction, for the big hits (a hole's shot, the arrows' launch).</summary>
    public void ShakeView(Vector2 direction, float amplitude = 8f) => GetComponent<ViewShake>()!.Shake(direction, amplitude, 0.25f);

    /// <summary>Places a new ball on the plunger; false (reported) when the ball resource is missing.</summary>
    private bool ServeBall()
    {
        var resource = Resources.Load(Prefabs.Ball);
        if (resource is null)
        {
            Log.Error($"resource \"{Prefabs.Ball}\" is missing");
            return false;
        }
        if (resource.GetComponent<BallScript>() is null)
        {
            Log.Error($"resource \"{Prefabs.Ball}\" has no BallScript");
            return false;
        }
        _activeBall = Instantiate(resource);
        _ballSave.Served();
        _tilt.Clear();
        GetComponent<TableNudge>()!.Clear();
        _isBallStarted = false;
        var body = _activeBall.GetComponent<Rigidbody2D>();
        if (body is not null)
        {
            body.Velocity = Vector2.Zero;
        }
        _activeBall.Transform.SetParent(Transform, false);
        _activeBall.Transform.LocalPosition = m_startPosition;
        _activeBall.GetComponent<BallScript>()!.PartcleSystemShadow?.SetActive(false);
        _activeBallRigidBody = body;
        return true;
    }

    /// <summary>The magazine filled with this game's balls (at the start, by a brick wall), shown at once.</summary>
    public void FillMagazine()
    {
        _livesCount = Mode.BallsPerGame();
        RefreshZasobnik();
    }

    /// <summary>The banked score has risen: a classic game reaching its table's mark earns one more ball, once.</summary>
    public void ScoreBanked()
    {
        if (ExtraBallGiven || !Mode.AwardsExtraBall() || ClassicExtraBallAt <= 0 || _scoreInstant < ClassicExtraBallAt || !_canPlay)
        {
            return;
        }
        ExtraBallGiven = true;
        _livesCount += 1;
        RefreshZasobnik();
        ShowMessage(GameModeRules.ExtraBallText);
        Sounds.Play(Sounds.BallSaved);
    }

    public void RefreshZasobnik() => _ballHolder?.GetComponent<BallHolderScript>()!.SetBallCount(_livesCount);

    public void AddScore(int score)
    {
        _score += score;
        // The score strip counts its digits up to the score itself.
        if (_scoreText is not null && _scoreText.GetComponent<ScoreStrip>() is null)
        {
            _scoreText.Value = _score.ToString("#,##0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A cashed combo's text has landed: the points show on the score of the player whose combo it was.</summary>
    public void AddScoreOf(int player, int score)
    {
        if (player == _turns.Current)
        {
            AddScore(score);
        }
        else
        {
            _turns.AddShown(player, score);
        }
    }

    public void ReportCombo(long score, bool isDoubleUp) => _combo.Report(score, isDoubleUp);

    /// <summary>The combo text for n hits worth s points in colour c.</summary>
    public static string ComboTextOf(int n, long s, string c) => Combo.TextOf(n, s, c);

    /// <summary>Cashes the running combo now (the double-up hole, before it pauses the game).</summary>
    public void DoubleUp() => _combo.CashSoon();

    public void AddCoinsEarned(int coins) => _coinsEarned += coins;

    /// <summary>The game-over bonus has landed: coins of this game, counted apart from those won on the table.</summary>
    public void AddBonusCoinsEarned(int coins)
    {
        _coinsEarned += coins;
        _bonusCoinsEarned += coins;
    }

    public void SecondChance()
    {
        _livesCount = 2;
        SecondChanceCount += 1;
        InitBall();
        HideBanner();
    }

    public void ForceGameOver()
    {
        _activeBall.DestroySave();
        _activeBall = null;
        SecondChanceCount = 4;
        _ballsLeftUnplayed += _livesCount;
        _livesCount = 0;
        _turns.EndForAll();
        RefreshZasobnik();
        InitBall();
    }

    /// <summary>Holds or releases a reason for the game to stand still (a popup's unless named); play runs when none holds.</summary>
    public void SetPause(bool isPaused, PauseReason reason = PauseReason.Popup) => Runtime.Services.Get<GamePause>().Set(reason, isPaused);

    /// <summary>The game stands still under a popup (the menu, the card game); the flipper and plunger keys are not the table's then.</summary>
    // The flippers and the plunger ask every frame: the time scale says it without a lookup, since only the pause owner sets it.
    public static bool IsPaused => GameTime.TimeScale == 0;

    protected override void Update()
    {
        _combo.Check(GameTime.DeltaTime);
        _ballSave.Tick(_isBallStarted && _activeBall is not null, GameTime.DeltaTime);
    }


    private static void HideBanner()
    {
        if (AdsHelperIronSource.TryGet(out var ads))
        {
            ads.Banner?.HideBanner();
        }
    }
}
