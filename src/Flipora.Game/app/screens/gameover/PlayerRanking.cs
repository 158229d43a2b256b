/*
 * Ranks the players of a finished game in a column of text rows. Build creates the rows once, one
 * for each possible player, and leaves the whole block hidden. Show then has PlayerTurns fill two
 * reused arrays and copies them into the rows by shared index, so row i pairs the player in
 * _order[i] with the place in _places[i].
 */
using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>The game-over popup's ranking of a game of several players: a line each, best first ("1ST  PLAYER 2  123,456").</summary>
public sealed class PlayerRanking : Behaviour
{
    public const float LineHeight = 44f;

    public List<Text> Places = new();
    public List<Text> Names = new();
    public List<Text> Scores = new();

    /// <summary>
    /// Both are indexed by row, not by player, and are overwritten by Rank on each showing; only
    /// the first turns.Count entries are read.
    /// </summary>
    private readonly int[] _order = new int[Multiplayer.MaxPlayers];
    private readonly int[] _places = new int[Multiplayer.MaxPlayers];

    /// <summary>The ranking's lines under the parent, the first at <paramref name="top"/>; hidden until a game of several ends.</summary>
    public static PlayerRanking Build(Transform parent, float top)
    {
        var root = UiKit.Rect(nameof(PlayerRanking), parent, Vector2.Zero, new Vector2(400, LineHeight * Multiplayer.MaxPlayers));
        var ranking = root.GameObject.AddComponent<PlayerRanking>();
        for (var i = 0; i < Multiplayer.MaxPlayers; i++)
        {
            // Rows step downwards: with top at 100 the first three sit at 100, 56 and 12.
            var y = top - i * LineHeight;
            var place = UiKit.Label("Place" + (i + 1), root, "", UiKit.BodySize, new Vector2(-160, y), new Vector2(80, 40), TextAnchor.MiddleLeft);
            place.Font = UiKit.BoldFont();
            var name = UiKit.Label("Name" + (i + 1), root, "", UiKit.BodySize, new Vector2(-50, y), new Vector2(140, 40), TextAnchor.MiddleLeft);
            name.Color = UiPalette.TextDim;
            var score = UiKit.Label("Score" + (i + 1), root, "", UiKit.BodySize + 6, new Vector2(100, y), new Vector2(200, 40), TextAnchor.MiddleRight);
            score.Font = UiKit.BoldFont();
            // A long score shrinks to fit its 200-wide box, down to size 14, and never grows past
            // the normal size.
            score.ResizeTextForBestFit = true;
            score.ResizeTextMaxSize = score.FontSize;
            score.ResizeTextMinSize = 14;
            ranking.Places.Add(place);
            ranking.Names.Add(name);
            ranking.Scores.Add(score);
        }
        root.GameObject.SetActive(false);
        return ranking;
    }

    /// <summary>Lists the players of the game by their scores, or hides the ranking for a game of one; true when it shows.</summary>
    public bool Show(PlayerTurns? turns)
    {
        // A null turns fails this pattern too, which is what makes the turns! below hold.
        var shown = turns is { IsMultiplayer: true };
        GameObject.SetActive(shown);
        if (!shown)
        {
            return false;
        }
        turns!.Rank(_order, _places);
        for (var i = 0; i < Places.Count; i++)
        {
            // Rows are switched both ways, so a game with more players brings back rows an earlier
            // one hid.
            var listed = i < turns.Count;
            Places[i].GameObject.SetActive(listed);
            Names[i].GameObject.SetActive(listed);
            Scores[i].GameObject.SetActive(listed);
            if (!listed)
            {
                continue;
            }
            // Gold follows the place, not the row, so rows sharing place 1 would all be gold.
            var first = _places[i] == 1;
            Places[i].Value = PlayerTurns.PlaceOf(_places[i]);
            Places[i].Color = first ? UiPalette.Gold : UiPalette.Text;
            Names[i].Value = PlayerTurns.NameOf(_order[i]);
            Scores[i].Value = turns.BankedOf(_order[i]).ToString("N0", CultureInfo.InvariantCulture);
            Scores[i].Color = first ? UiPalette.Gold : UiPalette.Text;
        }
        return true;
    }
}
