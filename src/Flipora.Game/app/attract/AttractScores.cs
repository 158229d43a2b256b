/*
 * Builds and fills one full-window canvas that lists a table's best scores. AttractMode calls
 * Create once, on the first show, then reuses the screen for table after table, calling Show with
 * that table's list and Hide when its game starts or the show ends. Create lays out a fixed set of
 * rows up front, so Show only writes texts and switches rows on or off. The screen keeps no timer:
 * AttractMode decides how long it stays.
 */
using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Utils;

namespace Flipora.Game.Attract;

/// <summary>The attract mode's screen of a table's ten best scores, over everything, with the invitation to play.</summary>
public sealed class AttractScores : Behaviour
{
    public const string Heading = "HIGH SCORES";
    public const string NoScores = "No scores yet: be the first!";

    private const float LineHeight = 46f;

    public Text? TableName;
    public Text? Empty;
    /// <summary>
    /// The four arrays run in parallel: index 0 is the best score's row in each. Create fills them,
    /// so Show needs a screen made by it.
    /// </summary>
    public readonly Text[] Ranks = new Text[HighScoreTable.Kept];
    public readonly Text[] Points = new Text[HighScoreTable.Kept];
    public readonly Text[] Initials = new Text[HighScoreTable.Kept];
    public readonly Text[] Dates = new Text[HighScoreTable.Kept];

    /// <summary>Builds the screen, hidden.</summary>
    public static AttractScores Create()
    {
        var go = GameObject.CreateWith<RectTransform>("AttractScores");
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(UiKit.Width, UiKit.Height);
        canvas.SortingOrder = AttractBanner.Order;
        var scaler = AttractBanner.AddScaler(go);
        scaler._BorderColor = UiPalette.Margin;
        var screen = go.AddComponent<AttractScores>();
        var ground = UiKit.Stretch("Ground", go.Transform).GameObject.AddComponent<Image>();
        ground.Color = UiPalette.ScreenFallback;
        UiKit.Background(go.Transform);
        var panel = UiKit.Panel("Panel", go.Transform, new Vector2(0, 20), new Vector2(500, 700));
        panel.RaycastTarget = false;
        var title = UiKit.Label("Heading", panel.Transform, Heading, UiKit.TitleSize, new Vector2(0, 300), new Vector2(460, 60));
        title.Color = UiPalette.Gold;
        title.Font = UiKit.BoldFont();
        screen.TableName = UiKit.Label("TableName", panel.Transform, "", UiKit.BodySize, new Vector2(0, 248), new Vector2(460, 40));
        for (var i = 0; i < HighScoreTable.Kept; i++)
        {
            // Measured from the panel's centre, whose lower edge is at -350. Index 3 gives 190 -
            // 138 = 52; a twelfth row, at -316, would be the last to fit.
            var y = 190 - i * LineHeight;
            screen.Ranks[i] = UiKit.Label($"Rank{i + 1}", panel.Transform, $"{i + 1}.", UiKit.BodySize, new Vector2(-185, y), new Vector2(44, 40), TextAnchor.MiddleRight);
            screen.Points[i] = UiKit.Label($"Score{i + 1}", panel.Transform, "", UiKit.BodySize, new Vector2(-60, y), new Vector2(200, 40), TextAnchor.MiddleRight);
            screen.Initials[i] = UiKit.Label($"Initials{i + 1}", panel.Transform, "", UiKit.BodySize, new Vector2(80, y), new Vector2(70, 40));
            screen.Dates[i] = UiKit.Label($"Date{i + 1}", panel.Transform, "", UiKit.SmallSize, new Vector2(182, y), new Vector2(110, 40), TextAnchor.MiddleLeft);
            screen.Dates[i].Color = UiPalette.TextDim;
        }
        screen.Empty = UiKit.Label("NoScores", panel.Transform, NoScores, UiKit.BodySize, new Vector2(0, 0), new Vector2(440, 60));
        // The panel's lower edge is at 20 - 350 = -330 and the banner's top at -400 + 32 = -368,
        // which leaves a gap of 38.
        AttractBanner.AddTo(go.Transform, new Vector2(0, -400));
        go.SetActive(false);
        return screen;
    }

    /// <summary>Shows the table's scores, best first, each with its initials and the local date it was played.</summary>
    public void Show(string table, IReadOnlyList<HighScore> top)
    {
        TableName!.Value = TableTitle.Of(table) ?? table;
        // Runs over all the rows, not just the scores given, so rows left from a table with more
        // scores are hidden. With three scores, indexes 0 to 2 show; scores beyond the last row
        // are ignored.
        for (var i = 0; i < HighScoreTable.Kept; i++)
        {
            var listed = i < top.Count;
            Ranks[i].GameObject.SetActive(listed);
            Points[i].GameObject.SetActive(listed);
            Initials[i].GameObject.SetActive(listed);
            Dates[i].GameObject.SetActive(listed);
            if (listed)
            {
                // The invariant culture gives 1234567 as "1,234,567" whatever the system's
                // language.
                Points[i].Value = top[i].Score.ToString("#,##0", CultureInfo.InvariantCulture);
                Initials[i].Value = top[i].InitialsShown;
                Dates[i].Value = top[i].PlayedAt.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            }
        }
        Empty!.GameObject.SetActive(top.Count == 0);
        // Comes last, so the screen appears with its new texts in place.
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
