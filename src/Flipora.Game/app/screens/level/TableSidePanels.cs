using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Utils;

namespace Flipora.Game.Screens;

/// <summary>
/// The in-table screen's side panels for a wide window. Where each margin beside the table is at least <see cref="MinimumMargin"/>
/// window pixels wide, the left panel shows the table's name, its picture and its best scores, and the right one the score, the
/// balls and the running combo, both in the table's look; the strip over the table is hidden meanwhile and cashed combos fly to the
/// panel's score. A narrower window keeps the strip. The figures are the strip's own texts, so both always read alike, and every
/// text changes only when its value does. The table's picture behind the panels is drawn in the world under the table, where the
/// window keeps the still layers in one copy: over the interface it would cost a full HD frame about as much again as the table.
/// </summary>
public sealed class TableSidePanels : Behaviour
{
    /// <summary>The narrowest margin, in window pixels, that the panels are shown in.</summary>
    public const float MinimumMargin = 200f;

    /// <summary>Best scores listed; the profile keeps more.</summary>
    public const int BestShown = 5;

    public const string NoScoresText = "No scores yet";

    /// <summary>The width the panels' contents are laid out in; a narrower margin shrinks them whole.</summary>
    public const float ContentWidth = 300f;

    private const float Padding = 24f;

    /// <summary>The table's card is the selector's, shown smaller.</summary>
    private const float CardScale = 0.74f;

    private static readonly Vector2 CardSize = new(248, 443);

    /// <summary>The score's gold, as the strip over the table shows it.</summary>
    public static readonly Color ScoreColor = new(1f, 0.902f, 0.502f);

    // The picture behind the panels is darkened, so the figures read on it, and drawn under everything of the table.
    private static readonly Color GroundShade = new(0.38f, 0.42f, 0.52f, 1f);
    private const int GroundOrder = -1000;

    // World units the ground reaches past its margin, so a shake of the view shows no gap at the window's edge.
    private const float GroundBleed = 24f;

    public LevelScreenView? View;
    public RectTransform? LeftPanel;
    public RectTransform? RightPanel;
    public Image? LeftEdge;
    public Image? RightEdge;
    public Text? TableName;
    public Text? ThemeName;
    public Image? CardPicture;

    /// <summary>The pieces laid on the card of each of the five tables; a table besides them shows its picture alone.</summary>
    public List<GameObject> CardPieces = new();

    public Text? Score;
    public Text? Balls;
    public Text? Combo;
    public Text? Pending;
    public Text? NoScores;

    /// <summary>Every player's score in a game of several, the one in play in gold; empty in a game of one.</summary>
    public List<Text> PlayerScores = new();

    /// <summary>The combo's heading and figures, which move down under the players' scores.</summary>
    public RectTransform? ComboBlock;

    private const float ComboBelowPlayers = -130f;
    private int _inPlayShown = -1;
    public List<Text> BestRanks = new();
    public List<Text> BestScores = new();
    public List<Text> BestInitials = new();

    private SpriteRenderer? _leftGround;
    private SpriteRenderer? _rightGround;
    private CanvasScalerCustom? _scaler;
    private LevelEngine? _engine;
    private bool _shown;
    private float _laidOut = -1;
    private int _revision = -1;

    /// <summary>Whether the panels show now.</summary>
    public bool Shown => _shown;

    /// <summary>Builds the two panels under the in-table screen's root, hidden until a wide window shows them.</summary>
    public static TableSidePanels Build(LevelScreenView view, RectTransform root)
    {
        var holder = UiKit.Rect("SidePanels", root, Vector2.Zero, new Vector2(UiKit.Width, UiKit.Height));
        var panels = holder.GameObject.AddComponent<TableSidePanels>();
        panels.View = view;
        var left = Panel("LeftPanel", holder, out panels.LeftEdge, out var leftContent);
        var right = Panel("RightPanel", holder, out panels.RightEdge, out var rightContent);
        panels.LeftPanel = left;
        panels.RightPanel = right;
        BuildTableSide(panels, leftContent);
        BuildPlaySide(panels, rightContent);
        return panels;
    }

    private static RectTransform Panel(string name, RectTransform holder, out Image edge, out RectTransform content)
    {
        var panel = UiKit.Rect(name, holder, Vector2.Zero, new Vector2(MinimumMargin, UiKit.Height));
        edge = UiKit.Image("Edge", panel, null, Vector2.Zero, new Vector2(4, UiKit.Height));
        edge.RaycastTarget = false;
        content = UiKit.Rect("Content", panel, Vector2.Zero, new Vector2(ContentWidth, UiKit.Height));
        panel.GameObject.SetActive(false);
        return panel;
    }

    private static void BuildTableSide(TableSidePanels panels, RectTransform content)
    {
        panels.TableName = UiKit.Title("TableName", content, "", new Vector2(0, 400), new Vector2(ContentWidth, 60), 46);
        panels.ThemeName = UiKit.Label("ThemeName", content, "", UiKit.BodySize, new Vector2(0, 350), new Vector2(ContentWidth, 36));
        panels.ThemeName.Font = UiKit.BoldFont();

        var card = UiKit.Rect("Card", content, new Vector2(0, 110), CardSize + new Vector2(16, 16));
        card.LocalScale = new Vector3(CardScale, CardScale, 1);
        var frame = UiKit.Panel("Frame", card, Vector2.Zero, CardSize + new Vector2(16, 16), "ui/panel_blue");
        frame.RaycastTarget = false;
        panels.CardPicture = UiKit.Decoration("Picture", frame.Transform, "table1/background", Vector2.Zero, CardSize);
        for (var page = 0; page < LevelSelectorScreenView.PageCount; page++)
        {
            var pieces = UiKit.Rect("Pieces" + (page + 1), panels.CardPicture.Transform, Vector2.Zero, CardSize);
            LevelSelectorLayout.DecoratePreview(pieces, page);
            pieces.GameObject.SetActive(false);
            panels.CardPieces.Add(pieces.GameObject);
        }

        var heading = UiKit.Label("BestHeading", content, "BEST SCORES", UiKit.BodySize, new Vector2(0, -110), new Vector2(ContentWidth, 36));
        heading.Font = UiKit.BoldFont();
        heading.Color = UiPalette.Gold;
        for (var i = 0; i < BestShown; i++)
        {
            var y = -156 - i * 44;
            var rank = UiKit.Label("BestRank" + (i + 1), content, (i + 1).ToString(CultureInfo.InvariantCulture) + ".", UiKit.BodySize,
                new Vector2(-ContentWidth / 2 + 30, y), new Vector2(60, 40), TextAnchor.MiddleLeft);
            rank.Color = UiPalette.TextDim;
            // The score ends where the initials begin, on the right.
            var score = UiKit.Label("BestScore" + (i + 1), content, "", UiKit.BodySize + 2, new Vector2(-10, y),
                new Vector2(ContentWidth - 140, 40), TextAnchor.MiddleRight);
            score.Font = UiKit.BoldFont();
            var initials = UiKit.Label("BestInitials" + (i + 1), content, "", UiKit.BodySize, new Vector2(ContentWidth / 2 - 36, y),
                new Vector2(64, 40), TextAnchor.MiddleRight);
            initials.Color = UiPalette.TextDim;
            panels.BestRanks.Add(rank);
            panels.BestScores.Add(score);
            panels.BestInitials.Add(initials);
        }
        panels.NoScores = UiKit.Label("NoScores", content, NoScoresText, UiKit.BodySize, new Vector2(0, -156), new Vector2(ContentWidth, 40));
        panels.NoScores.Color = UiPalette.TextDim;
    }

    private static void BuildPlaySide(TableSidePanels panels, RectTransform content)
    {
        var caption = UiKit.Label("ScoreHeading", content, "SCORE", UiKit.BodySize, new Vector2(0, 230), new Vector2(ContentWidth, 36));
        caption.Font = UiKit.BoldFont();
        caption.Color = UiPalette.TextDim;
        panels.Score = UiKit.Label("Score", content, "0", 64, new Vector2(0, 170), new Vector2(ContentWidth, 80));
        panels.Score.Font = UiKit.BoldFont();
        panels.Score.Color = ScoreColor;
        panels.Balls = UiKit.Label("Balls", content, "", 30, new Vector2(0, 96), new Vector2(ContentWidth, 44));
        panels.Balls.Font = UiKit.BoldFont();

        for (var i = 0; i < Multiplayer.MaxPlayers; i++)
        {
            var line = UiKit.Label("PlayerScore" + (i + 1), content, "", 26, new Vector2(0, 52 - i * 34), new Vector2(ContentWidth, 32));
            line.Font = UiKit.BoldFont();
            line.Color = UiPalette.TextDim;
            panels.PlayerScores.Add(line);
        }
        var block = UiKit.Rect("ComboBlock", content, Vector2.Zero, new Vector2(ContentWidth, 300));
        panels.ComboBlock = block;
        content = block;
        var combo = UiKit.Label("ComboHeading", content, "COMBO", UiKit.BodySize, new Vector2(0, -40), new Vector2(ContentWidth, 36));
        combo.Font = UiKit.BoldFont();
        combo.Color = UiPalette.TextDim;
        panels.Combo = UiKit.Label("Combo", content, "", 32, new Vector2(0, -92), new Vector2(ContentWidth, 48));
        panels.Combo.Font = UiKit.BoldFont();
        panels.Combo.Color = UiPalette.Text;
        panels.Pending = UiKit.Label("Pending", content, "", 38, new Vector2(0, -146), new Vector2(ContentWidth, 56));
        panels.Pending.Font = UiKit.BoldFont();
        panels.Pending.Color = UiPalette.Gold;
    }

    protected override void OnDisable() => Show(false);

    protected override void OnDestroy()
    {
        _leftGround.DestroySave();
        _rightGround.DestroySave();
    }

    // Late: the window's fit and the strip's figures of this frame are in by then.
    protected override void LateUpdate()
    {
        if (_scaler.IsNullOrDestroyed())
        {
            if (!Runtime.Services.TryGet<CanvasScalerCustom>(out var scaler))
            {
                return;
            }
            _scaler = scaler;
        }
        var engine = View?.Engine;
        if (engine is { _isUpgradeMode: true })
        {
            engine = null;
        }
        var wide = engine is not null && _scaler!._DefaultOffsetX >= MinimumMargin;
        if (engine != _engine)
        {
            // The table before (a replay replaces it) gets its strip back; the next one is handed over afresh.
            Show(false);
            _engine = engine;
            _revision = -1;
            if (engine is not null)
            {
                Theme(engine);
            }
        }
        Show(wide);
        if (!wide)
        {
            return;
        }
        var margin = _scaler!._DefaultOffsetX / _scaler._CanvasScaleX;
        if (margin != _laidOut)
        {
            LayOut(margin);
        }
        Refresh(engine!);
    }

    /// <summary>Shows or hides the panels, and with them hands the margins, the strip and the combos' landing point over or back.</summary>
    private void Show(bool show)
    {
        if (show == _shown)
        {
            return;
        }
        _shown = show;
        LeftPanel?.GameObject.SetActive(show);
        RightPanel?.GameObject.SetActive(show);
        _leftGround?.GameObject.SetActive(show);
        _rightGround?.GameObject.SetActive(show);
        if (!_scaler.IsNullOrDestroyed())
        {
            _scaler!.SideMarginsInUse = show;
        }
        if (!_engine.IsNullOrDestroyed())
        {
            _engine!.ScoreTarget = show ? Score?.Transform : null;
            if (Strip(_engine) is { } strip)
            {
                strip.Shown = !show;
            }
        }
    }

    /// <summary>The table's look on both panels: its picture behind them, its colour on their edges, its name and its card.</summary>
    private void Theme(LevelEngine engine)
    {
        var page = PageOf(GameModel.Instance.gameState.CurrentLevel);
        var picture = (page >= 0 ? UiKit.Sprite($"table{page + 1}/background") : null)
            ?? engine.Transform.Find("Background")?.GameObject.GetComponent<SpriteRenderer>()?.Sprite;
        CardPicture!.Sprite = picture;
        // Made for the first table the screen shows, so the screen's template, which shows none, places nothing in the world.
        if (_leftGround.IsNullOrDestroyed())
        {
            _leftGround = Ground("LeftPanelGround");
        }
        if (_rightGround.IsNullOrDestroyed())
        {
            _rightGround = Ground("RightPanelGround");
        }
        _leftGround!.Sprite = picture;
        _rightGround!.Sprite = picture;
        _laidOut = -1;
        for (var i = 0; i < CardPieces.Count; i++)
        {
            CardPieces[i].SetActive(i == page);
        }
        var accent = Accent(page);
        LeftEdge!.Color = accent;
        RightEdge!.Color = accent;
        ThemeName!.Color = accent;
        // The title from the table's document, as the selector shows it: its number, then its theme.
        var (name, theme) = GameModel.Instance.gameState.CurrentLevel is { } level && TableTitle.Of(level) is { } title
            ? TableTitle.Split(title)
            : (engine.Name, "");
        TableName!.Value = name.ToUpperInvariant();
        ThemeName.Value = theme.ToUpperInvariant();
    }

    /// <summary>Fills each margin beside the table (in canvas units) with its panel; the contents shrink whole to a narrow one.</summary>
    private void LayOut(float margin)
    {
        _laidOut = margin;
        var x = UiKit.Width / 2 + margin / 2;
        Place(LeftPanel!, LeftEdge!, -x, margin, margin / 2 - 2);
        Place(RightPanel!, RightEdge!, x, margin, -margin / 2 + 2);
        var screen = InputState.ScreenSize;
        var pixels = _scaler!._DefaultOffsetX;
        Cover(_leftGround!, new Vector2(0, screen.Y), new Vector2(pixels, 0), tableOnRight: true);
        Cover(_rightGround!, new Vector2(screen.X - pixels, screen.Y), new Vector2(screen.X, 0), tableOnRight: false);
    }

    /// <summary>A ground that lives while the panels do, in the world, under the table.</summary>
    private static SpriteRenderer Ground(string name)
    {
        var ground = new GameObject(name).AddComponent<SpriteRenderer>();
        ground.Color = GroundShade;
        ground.SortingOrder = GroundOrder;
        ground.GameObject.SetActive(false);
        return ground;
    }

    /// <summary>
    /// Lays the ground's picture over the window's strip between two screen corners (bottom left, top right), in its own shape:
    /// it keeps to the strip's edge by the table and is cropped by the window's outer edge, a little past which it reaches.
    /// </summary>
    private static void Cover(SpriteRenderer ground, Vector2 bottomLeft, Vector2 topRight, bool tableOnRight)
    {
        if (Camera.Main is not { } camera || ground.Sprite is not { } sprite || sprite.Size.X <= 0 || sprite.Size.Y <= 0)
        {
            return;
        }
        var min = camera.ScreenToWorldPoint(bottomLeft);
        var max = camera.ScreenToWorldPoint(topRight);
        var size = new Vector2(max.X - min.X + GroundBleed, max.Y - min.Y + 2 * GroundBleed);
        var scale = MathF.Max(size.X / sprite.Size.X, size.Y / sprite.Size.Y);
        var width = sprite.Size.X * scale;
        var x = tableOnRight ? max.X - width / 2 : min.X + width / 2;
        var centre = new Vector2(x, (min.Y + max.Y) / 2) - sprite.LocalBounds.Center * scale;
        ground.Transform.Position = new Vector3(centre, 0);
        ground.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    private static void Place(RectTransform panel, Image edge, float x, float width, float edgeX)
    {
        panel.AnchoredPosition = new Vector2(x, 0);
        panel.SizeDelta = new Vector2(width, UiKit.Height);
        edge.RectTransform.AnchoredPosition = new Vector2(edgeX, 0);
        var fit = MathF.Min(1f, (width - 2 * Padding) / ContentWidth);
        panel.Find("Content")!.LocalScale = new Vector3(fit, fit, 1);
    }

    /// <summary>Brings the figures up to date; a text is written only when the value it shows has changed.</summary>
    private void Refresh(LevelEngine engine)
    {
        if (engine._scoreText is { } scoreText)
        {
            Score!.Value = scoreText.Value;
        }
        if (Strip(engine) is { } strip)
        {
            Balls!.Value = strip.BallLine;
            Combo!.Value = strip.ComboShown;
            Pending!.Value = strip.PendingShown;
            ShowPlayers(strip);
        }
        var scores = Runtime.Services.Get<HighScoreTable>();
        // The list of the game's own mode: a classic game shows the classic best.
        if (scores.Revision != _revision || !ReferenceEquals(engine.ScoreKey, _listedKey))
        {
            _revision = scores.Revision;
            _listedKey = engine.ScoreKey;
            ListBest(scores, engine.ScoreKey);
        }
    }

    private void ShowPlayers(ScoreStrip strip)
    {
        for (var i = 0; i < PlayerScores.Count; i++)
        {
            PlayerScores[i].Value = strip.PlayerLine(i);
        }
        var several = PlayerScores[0].Value.Length > 0;
        ComboBlock!.AnchoredPosition = new Vector2(0, several ? ComboBelowPlayers : 0);
        var inPlay = several ? strip.PlayerInPlay : -1;
        if (inPlay != _inPlayShown)
        {
            _inPlayShown = inPlay;
            for (var i = 0; i < PlayerScores.Count; i++)
            {
                PlayerScores[i].Color = i == inPlay ? ScoreColor : UiPalette.TextDim;
            }
        }
    }

    private string? _listedKey;

    private void ListBest(HighScoreTable scores, string? key)
    {
        IReadOnlyList<HighScore> top = key is null ? [] : scores.Top(key);
        for (var i = 0; i < BestShown; i++)
        {
            var listed = i < top.Count;
            BestRanks[i].GameObject.SetActive(listed);
            BestScores[i].GameObject.SetActive(listed);
            BestInitials[i].GameObject.SetActive(listed);
            if (listed)
            {
                BestScores[i].Value = top[i].Score.ToString("#,##0", CultureInfo.InvariantCulture);
                BestInitials[i].Value = top[i].InitialsShown;
            }
        }
        NoScores!.GameObject.SetActive(top.Count == 0);
    }

    private static ScoreStrip? Strip(LevelEngine engine) => engine._scoreText?.GetComponent<ScoreStrip>();

    /// <summary>The selector's page of the table (0 to 4), or -1 for a table that is not one of the five.</summary>
    private static int PageOf(string? level)
    {
        for (var page = 0; page < LevelSelectorScreenView.PageCount; page++)
        {
            if (SelectorTables.LevelResource(page) == level)
            {
                return page;
            }
        }
        return -1;
    }

    /// <summary>Each table's own colour: the sea's cyan, the volcano's orange, the jungle's green, the glacier's ice, space's violet.</summary>
    private static Color Accent(int page) => page switch
    {
        0 => new Color(0.35f, 0.85f, 1f),
        1 => new Color(1f, 0.52f, 0.2f),
        2 => new Color(0.5f, 0.92f, 0.35f),
        3 => new Color(0.72f, 0.92f, 1f),
        4 => new Color(0.78f, 0.52f, 1f),
        _ => UiPalette.Gold,
    };
}
