using Flipora.Engine.Core;
using Flipora.Game.Replay;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>
/// The one way a game ends: its scores are recorded among the table's best, then each that entered the ten best asks, in player
/// order, for the player's initials, and the game-over popup follows the last. Only the player's own game asks: a played-back
/// one must never wait for input.
/// </summary>
public sealed class FinishedGame
{
    private readonly List<FinishedScore> _scores = [];
    private int _next;

    /// <summary>The scores of the game that ended last, in player order.</summary>
    public IReadOnlyList<FinishedScore> Scores => _scores;

    /// <summary>The score whose initials the popup asks for now; none while it is closed.</summary>
    public FinishedScore? Asking { get; private set; }

    /// <summary>
    /// The engine's game is over: the tape is told, its score recorded, the game counted with its bonus owed, and the initials
    /// or the game over opened.
    /// </summary>
    public void End(LevelEngine engine)
    {
        // A game of several keeps its best player's score.
        var turns = engine.Turns;
        var score = turns.TopScore;
        // The kept game ends here, before anything that waits for the player, so a playback never needs the keys typed after it.
        if (Runtime.Services.TryGet<IGameTape>(out var tape))
        {
            tape.GameEnded(score);
        }
        _scores.Clear();
        // A classic game's scores are kept apart from the main game's.
        var level = GameModel.Instance?.gameState.CurrentLevel;
        var key = level is null ? null : engine.Mode.ScoreKey(level);
        for (var i = 0; i < turns.Count; i++)
        {
            _scores.Add(HighScores.Record(key, turns.BankedOf(i), player: i + 1));
        }
        // Counted after the scores, so the state saved with the count holds the best they raised.
        GameOverView()?.GameEnded(score, engine.Mode);
        _next = 0;
        AskNext();
    }

    /// <summary>The player's initials for the score asked for: kept with it, and the next score, or the game over, comes.</summary>
    public void Entered(string initials)
    {
        if (Asking is not { } entry)
        {
            return;
        }
        Asking = null;
        if (Runtime.Services.Get<HighScoreTable>().SetInitials(entry.Id, initials))
        {
            entry.Initials = initials;
        }
        ScreenHolder.Instance.CloseAllPopups();
        AskNext();
    }

    /// <summary>The player's own game, played now: not a kept one played back, nor one of a sandbox (the attract mode's show).</summary>
    public static bool IsPlayersOwnGame() => !Runtime.Services.TryGet<PlaySandbox>(out _)
        && (!Runtime.Services.TryGet<IGameTape>(out var tape) || !tape.IsPlayback);

    private static GameOverPopupView? GameOverView() => ScreenHolder.Instance.View<GameOverPopupView>(ScreenIds.GameOverPopup);

    private void AskNext()
    {
        var own = IsPlayersOwnGame();
        var scores = Runtime.Services.Get<HighScoreTable>();
        while (_next < _scores.Count)
        {
            var entry = _scores[_next++];
            // A later player's better score may have pushed an earlier one out of the ten since it was recorded.
            if (own && entry.EntersTheBest && scores.IsKept(entry.Id))
            {
                Asking = entry;
                ScreenHolder.Instance.ShowScreen(ScreenIds.InitialsPopup);
                return;
            }
        }
        ScreenHolder.Instance.ShowScreen(ScreenIds.GameOverPopup);
    }
}
