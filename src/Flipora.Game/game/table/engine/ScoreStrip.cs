using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;
using Flipora.Engine.Tweening;
using Flipora.Engine.UI;
using Flipora.Game.Screens;
using Flipora.Game.Shell;

namespace Flipora.Game.Table;

/// <summary>
/// The strip above the table's top arc, on the engine's score text: the score in large outlined digits that count up to the
/// score as points arrive, the ball in play of the game's balls, the table's best, and beside the score the running combo's hits
/// and multiplier over "+N", what it would add if cashed now, so points show as they are earned.
/// In a game of several players a row under it shows every player's score, the one in play marked, and the digits are theirs.
/// It also shows the table's short messages ("BALL SAVED", "TILT") over the playfield. Texts change only when their value does.
/// </summary>
[RequiresComponent(typeof(Canvas))]
public sealed class ScoreStrip : Behaviour
{
    /// <summary>Seconds the digits take to catch up with the score at the latest.</summary>
    public float CountUpTime = 0.6f;

    /// <summary>Where the messages stand, from the strip's centre (the middle of the playfield).</summary>
    public Vector2 MessageOffset = new(0, -600);

    public const string BallFormat = "BALL {0}/{1}";

    private static readonly Vector2[] OutlineOffsets = [new(-2, 0), new(2, 0), new(0, -2), new(0, 2)];

    private readonly Text[] _outline = new Text[4];
    private Text? _score;
    private Text? _digits;
    private Text? _balls;
    private Text? _best;
    private Text? _combo;
    private Text? _pending;
    private Text? _message;
    private Text? _messageShadow;
    private long _shown;
    private long _from;
    private long _target;
    private float _countTime;
    private int _ballShown = -1;
    private int _ballsShown = -1;
    private long _bestShown = -1;
    private int _comboHits = -1;
    private int _pendingShown = -1;
    private float _messageLeft;

    // The players' row: a plate and a score a player, and what each shows now.
    private static readonly Color PlateColor = new(0.02f, 0.03f, 0.1f, 0.8f);
    private static readonly Color PlateInPlayColor = new(0.45f, 0.33f, 0.05f, 0.92f);
    private readonly Image[] _plates = new Image[Multiplayer.MaxPlayers];
    private readonly Text[] _players = new Text[Multiplayer.MaxPlayers];
    private readonly long[] _playerScores = new long[Multiplayer.MaxPlayers];
    private GameObject? _playersRow;
    private int _playerCount = 1;
    private int _inPlay = -1;

    /// <summary>The score the digits show now.</summary>
    public long ShownScore => _shown;

    /// <summary>The ball line as shown ("BALL 1/2"); screens that show the figures elsewhere read the strip's own texts.</summary>
    public string BallLine => _balls?.Value ?? "";

    /// <summary>A player's score as the players' row shows it ("P2 12,340"), for a player counted from 0; empty in a game of one.</summary>
    public string PlayerLine(int player) => _playersRow is { ActiveSelf: true } && player < _playerCount ? _players[player].Value : "";

    /// <summary>The player the row marks as in play, from 0.</summary>
    public int PlayerInPlay => Math.Max(_inPlay, 0);

    /// <summary>The running combo as shown; empty while none runs.</summary>
    public string ComboShown => _combo?.Value ?? "";

    /// <summary>What cashing the running combo would add, as shown ("+3,600"); empty while it would add nothing.</summary>
    public string PendingShown => _pending?.Value ?? "";

    /// <summary>
    /// Whether the strip is drawn over the table; hidden while a wide window's side panels show its figures. Its messages over
    /// the playfield stay, and its figures keep counting for the panels to read.
    /// </summary>
    public bool Shown
    {
        get => GetComponent<Canvas>()!.Enabled;
        set => GetComponent<Canvas>()!.Enabled = value;
    }

    protected override void Awake()
    {
        _score = GetComponent<Text>();
        if (_score is null)
        {
            return;
        }
        var size = ((RectTransform)Transform).SizeDelta;
        var font = UiKit.BoldFont();
        for (var i = 0; i < _outline.Length; i++)
        {
            var outline = UiKit.Label("Outline" + i, Transform, "0", _score.FontSize, OutlineOffsets[i], new Vector2(size.X * 0.5f, size.Y));
            outline.Color = new Color(0.02f, 0.03f, 0.1f, 1f);
            outline.Font = font;
            FitDigits(outline);
            _outline[i] = outline;
        }
        // The engine's score text keeps the digits for whoever reads them; they are drawn by a child above the outline.
        _digits = UiKit.Label("Digits", Transform, "0", _score.FontSize, Vector2.Zero, new Vector2(size.X * 0.5f, size.Y));
        _digits.Color = _score.Color;
        _digits.Font = font;
        FitDigits(_digits);
        _score.Color = _score.Color with { A = 0 };
        var side = new Vector2(size.X * 0.25f, size.Y * 0.5f);
        // The left column leaves room for the magazine's balls at the strip's end.
        var left = -size.X * 0.375f + 26;
        var right = size.X * 0.375f;
        _balls = SideLabel("Balls", new Vector2(left, size.Y * 0.25f), side, TextAnchor.MiddleLeft, UiPalette.Text);
        _best = SideLabel("Best", new Vector2(left, -size.Y * 0.25f), side, TextAnchor.MiddleLeft, UiPalette.TextDim);
        _combo = SideLabel("Combo", new Vector2(right, size.Y * 0.25f), side, TextAnchor.MiddleRight, UiPalette.TextDim);
        _pending = SideLabel("Pending", new Vector2(right, -size.Y * 0.22f), side, TextAnchor.MiddleRight, UiPalette.Gold, 21);
        // The messages have a canvas of their own over the playfield: the strip's canvas holds only the strip.
        var board = GameObject.CreateWith<RectTransform>("Messages");
        var boardRect = (RectTransform)board.Transform;
        boardRect.SetParent(Transform.Parent ?? Transform, false);
        boardRect.LocalPosition = Transform.LocalPosition + new Vector3(MessageOffset, 0);
        boardRect.SizeDelta = new Vector2(size.X, 100);
        var canvas = board.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.ReferenceSize = new Vector2(size.X, 100);
        canvas.SortingOrder = GetComponent<Canvas>()!.SortingOrder + 1;
        _messageShadow = UiKit.Label("MessageShadow", boardRect, "", 52, new Vector2(3, -3), new Vector2(size.X, 100));
        _messageShadow.Font = font;
        _messageShadow.Color = new Color(0.02f, 0.03f, 0.1f, 0.9f);
        _message = UiKit.Label("Message", boardRect, "", 52, Vector2.Zero, new Vector2(size.X, 100));
        _message.Font = font;
        _message.Color = UiPalette.Gold;
        board.SetActive(false);
        BuildPlayersRow(size, font);
        SetScoreDigits(0);
    }

    /// <summary>The row under the strip, over the top of the playfield, that a game of several players shows.</summary>
    private void BuildPlayersRow(Vector2 size, Font? font)
    {
        var row = UiKit.Rect("Players", Transform, new Vector2(0, -size.Y / 2 - 13), new Vector2(size.X, 24));
        var width = size.X / Multiplayer.MaxPlayers;
        for (var i = 0; i < Multiplayer.MaxPlayers; i++)
        {
            var x = (i - (Multiplayer.MaxPlayers - 1) / 2f) * width;
            var plate = UiKit.Image("Plate" + (i + 1), row, null, new Vector2(x, 0), new Vector2(width - 4, 24));
            plate.Color = PlateColor;
            plate.RaycastTarget = false;
            var text = UiKit.Label("Player" + (i + 1), plate.Transform, "", 16, Vector2.Zero, new Vector2(width - 10, 22));
            text.Font = font;
            _plates[i] = plate;
            _players[i] = text;
        }
        _playersRow = row.GameObject;
        _playersRow.SetActive(false);
    }

    /// <summary>Shows the message over the playfield for a moment.</summary>
    public void ShowMessage(string message)
    {
        if (_message is null)
        {
            return;
        }
        _message.Value = message;
        _messageShadow!.Value = message;
        var board = _message.Transform.Parent!;
        board.GameObject.SetActive(true);
        board.LocalScale = new Vector3(1.4f, 1.4f, 1);
        board.ScaleTo(Vector3.One, 0.25f).SetEase(Ease.OutBack);
        _messageLeft = 1.6f;
    }

    /// <summary>The message shown now, or none.</summary>
    public string? Message => _message is { GameObject.ActiveInHierarchy: true } ? _message.Value : null;

    protected override void Update()
    {
        if (LevelEngine.Instance is not { } engine || _score is null)
        {
            return;
        }
        ShowPlayers(engine.Turns);
        CountUp(engine._score);
        var ball = Math.Max(engine.BallsServed, 1);
        var balls = Math.Max(engine.BallsOfGame, ball);
        if (ball != _ballShown || balls != _ballsShown)
        {
            _ballShown = ball;
            _ballsShown = balls;
            _balls!.Value = string.Format(CultureInfo.InvariantCulture, BallFormat, ball, balls);
        }
        var best = HighScores.BestOf(engine.ScoreKey);
        if (best != _bestShown)
        {
            _bestShown = best;
            _best!.Value = "BEST " + best.ToString("#,##0", CultureInfo.InvariantCulture);
        }
        if (engine._comboCouter != _comboHits)
        {
            _comboHits = engine._comboCouter;
            _combo!.Value = ComboLine(_comboHits);
        }
        if (engine.ComboCashValue != _pendingShown)
        {
            _pendingShown = engine.ComboCashValue;
            _pending!.Value = PendingLine(_pendingShown);
        }
        if (_messageLeft > 0)
        {
            _messageLeft -= GameTime.UnscaledDeltaTime;
            if (_messageLeft <= 0)
            {
                _message!.Transform.Parent!.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Keeps the players' row up to date, and puts the digits at once on the score of a player who takes the table: counting
    /// from the last player's score would show points nobody made.
    /// </summary>
    private void ShowPlayers(PlayerTurns turns)
    {
        var count = turns.Count;
        if (count != _playerCount || _playersRow!.ActiveSelf != (count > 1))
        {
            _playerCount = count;
            _inPlay = -1;
            _playersRow!.SetActive(count > 1);
            for (var i = 0; i < Multiplayer.MaxPlayers; i++)
            {
                _plates[i].GameObject.SetActive(i < count);
                _playerScores[i] = -1;
            }
        }
        if (count <= 1)
        {
            _inPlay = 0;
            return;
        }
        if (turns.Current != _inPlay)
        {
            if (_inPlay >= 0)
            {
                _target = turns.ShownOf(turns.Current);
                SetScoreDigits(_target);
            }
            _inPlay = turns.Current;
            for (var i = 0; i < count; i++)
            {
                _plates[i].Color = i == _inPlay ? PlateInPlayColor : PlateColor;
                _players[i].Color = i == _inPlay ? UiPalette.Gold : UiPalette.TextDim;
            }
        }
        for (var i = 0; i < count; i++)
        {
            var score = turns.ShownOf(i);
            if (score != _playerScores[i])
            {
                _playerScores[i] = score;
                _players[i].Value = "P" + (i + 1).ToString(CultureInfo.InvariantCulture) + " " + score.ToString("#,##0", CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The running combo's hits and, from the eleventh hit, its multiplier; empty while none runs.</summary>
    public static string ComboLine(int hits)
    {
        if (hits <= 0)
        {
            return "";
        }
        var invariant = CultureInfo.InvariantCulture;
        var line = hits.ToString(invariant) + (hits == 1 ? " HIT" : " HITS");
        return hits < 11 ? line : line + " x" + (hits / 10f).ToString("N1", invariant);
    }

    /// <summary>What cashing the combo would add, signed ("+3,600"); empty when it would add nothing.</summary>
    public static string PendingLine(int value) =>
        value == 0 ? "" : (value > 0 ? "+" : "") + value.ToString("#,##0", CultureInfo.InvariantCulture);

    private void CountUp(long target)
    {
        if (target != _target)
        {
            _from = _shown;
            _target = target;
            _countTime = 0;
        }
        if (_shown == _target)
        {
            return;
        }
        _countTime += GameTime.UnscaledDeltaTime;
        var t = Math.Clamp(_countTime / CountUpTime, 0f, 1f);
        // Fast at first, easing onto the score.
        var eased = 1 - (1 - t) * (1 - t);
        var value = t >= 1 ? _target : _from + (long)((_target - _from) * (double)eased);
        if (value != _shown)
        {
            SetScoreDigits(value);
        }
    }

    private void SetScoreDigits(long value)
    {
        _shown = value;
        var digits = value.ToString("#,##0", CultureInfo.InvariantCulture);
        _score!.Value = digits;
        _digits!.Value = digits;
        for (var i = 0; i < _outline.Length; i++)
        {
            _outline[i].Value = digits;
        }
    }

    /// <summary>Scores of eight digits and more shrink to the strip's middle rather than break onto a hidden line.</summary>
    private void FitDigits(Text digits)
    {
        digits.ResizeTextForBestFit = true;
        digits.ResizeTextMaxSize = _score!.FontSize;
        digits.ResizeTextMinSize = 16;
    }

    private Text SideLabel(string name, Vector2 position, Vector2 size, TextAnchor alignment, Color color, int fontSize = 17)
    {
        var label = UiKit.Label(name, Transform, "", fontSize, position, size, alignment);
        label.Color = color;
        label.Font = UiKit.BoldFont();
        return label;
    }
}
