using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Storage;
using Flipora.Game.Replay;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Replay;
using Flipora.Game.Tests.Screens;
using Flipora.Game.Tests.Support;
using Flipora.Services.Setup;

namespace Flipora.Game.Tests.InGame;

/// <summary>Games of several players taking turns at one table, in the real game with games of several allowed.</summary>
public sealed class PlayersTests : IDisposable
{
    private TableRun? _table;
    private GameRun? _run;

    public void Dispose()
    {
        _table?.Dispose();
        _run?.Dispose();
    }

    /// <summary>Several players take turns in a classic game only.</summary>
    private static void PlayClassic() => Runtime.Services.Get<PlayMode>().Mode = GameMode.Classic;

    /// <summary>Table 1's classic game with the players set, on a returning player's profile (three balls each).</summary>
    private TableRun StartGame(int players, bool classic = true)
    {
        _table = new TableRun(gamesPlayed: 3);
        if (classic)
        {
            PlayClassic();
        }
        _table.State.CurrentLevel = Prefabs.Level1;
        _table.State.PlayerCount = players;
        _table.Play();
        return _table;
    }

    private static ScoreStrip Strip(LevelEngine engine) => engine._scoreText!.GetComponent<ScoreStrip>()!;

    /// <summary>Drains the player's ball until it is lost for good (a ball lost early is saved once and served again).</summary>
    private static void LoseBall(TableRun run)
    {
        var player = run.Engine.Turns.Current;
        var served = run.Engine.BallsServed;
        do
        {
            run.Drain();
        }
        while (run.Engine._activeBall is not null && run.Engine.Turns.Current == player && run.Engine.BallsServed == served);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Players_take_turns_ball_by_ball_each_scoring_their_own_hits_and_the_game_over_ranks_them(int players)
    {
        var run = StartGame(players);
        var engine = run.Engine;
        var expected = new long[players];
        var turns = new List<int>();
        for (var ball = 0; ball < 3 * players; ball++)
        {
            var player = engine.Turns.Current;
            turns.Add(player);
            Assert.Equal(PlayerTurns.NameOf(player), Strip(engine).Message);
            Assert.Equal("BALL " + (ball / players + 1) + "/3", Strip(engine).BallLine);
            // Later players score more, so the ranking is the reverse of the order of play; the last hit's combo still runs
            // when the ball drains, and is the player's all the same.
            var hit = 100L * (player + 1) * (ball / players + 1);
            engine.ReportCombo(hit, false);
            run.Run.Host.StepSeconds(LevelEngine.ComboTime + 0.1f);
            engine.ReportCombo(hit, false);
            expected[player] += 2 * hit;
            LoseBall(run);
        }

        Assert.Equal(Enumerable.Range(0, 3 * players).Select(b => b % players), turns);
        // Every player's score enters the empty table's best: each is asked for initials in turn, then the game over opens.
        for (var p = 0; p < players; p++)
        {
            Assert.Equal([ScreenIds.InitialsPopup], run.OpenPopups);
            run.KeepInitials();
        }
        Assert.Equal([ScreenIds.GameOverPopup], run.OpenPopups);
        for (var p = 0; p < players; p++)
        {
            Assert.True(expected[p] == engine.Turns.BankedOf(p), $"player {p + 1} banked {engine.Turns.BankedOf(p):N0}, their hits made {expected[p]:N0}");
        }
        // The cashed combos' texts land on the scores of the players who made them, whoever is in play by then.
        run.Run.Host.StepSeconds(1f);
        for (var p = 0; p < players; p++)
        {
            Assert.Equal($"P{p + 1} {expected[p]:#,##0}", Strip(engine).PlayerLine(p));
        }

        var ranking = run.Run.View<GameOverPopupView>(ScreenIds.GameOverPopup).Ranking!;
        Assert.True(ranking.GameObject.ActiveSelf, "the game-over popup shows no ranking");
        var lines = Enumerable.Range(0, players).Select(i => $"{ranking.Places[i].Value} {ranking.Names[i].Value} {ranking.Scores[i].Value}");
        var best = Enumerable.Range(0, players).Reverse().Select((p, i) => $"{PlayerTurns.PlaceOf(i + 1)} PLAYER {p + 1} {expected[p]:N0}");
        Assert.Equal(best, lines);
        Assert.Equal(players, ranking.Places.Count(p => p.GameObject.ActiveSelf));
        // Every player's score is a candidate for the table's best scores.
        var kept = Runtime.Services.Get<HighScoreTable>().Top(GameMode.Classic.ScoreKey(Prefabs.Level1)).Select(s => s.Score).Order();
        Assert.Equal(expected.Order(), kept);
    }

    [Fact]
    public void The_main_game_is_one_players_whatever_the_count_and_keeps_its_second_chance()
    {
        var run = StartGame(players: 3, classic: false);
        Assert.False(run.Engine.Turns.IsMultiplayer, "the main game took the players' count");
        run.Engine.ReportCombo(500, false);
        Assert.Null(Strip(run.Engine).Message);
        Assert.Equal("", Strip(run.Engine).PlayerLine(0));
        run.DrainAll();
        // A player alone may still buy the game on.
        Assert.Equal(ScreenIds.SecondChancePopup, run.Holder.TopItem.ScreenId);
    }

    [Fact]
    public void A_wide_windows_side_panel_lists_every_players_score_with_the_one_in_play_in_gold()
    {
        var run = StartGame(players: 3);
        InputState.ScreenSize = new Vector2(1920, 1080);
        run.Run.Host.Step(2);
        var panels = run.Screen.SidePanels!;
        Assert.True(panels.Shown, "a full HD window shows no side panels");
        run.Engine.ReportCombo(400, false);
        LoseBall(run);
        run.Run.Host.StepSeconds(1f);

        Assert.Equal(["P1 400", "P2 0", "P3 0", ""], panels.PlayerScores.Select(t => t.Value));
        Assert.Equal(TableSidePanels.ScoreColor, panels.PlayerScores[1].Color);
        Assert.NotEqual(TableSidePanels.ScoreColor, panels.PlayerScores[0].Color);
        // The combo's figures make room below the players.
        Assert.True(panels.ComboBlock!.AnchoredPosition.Y < 0, "the combo stays where the players' scores are");
    }

    [Fact]
    public void A_tilt_ends_the_ball_of_the_player_who_tilted_and_the_next_players_ball_is_live()
    {
        var run = StartGame(players: 2);
        var engine = run.Engine;
        var host = run.Run.Host;
        engine.ReportCombo(700, false);
        host.StepSeconds(LevelEngine.ComboTime + 0.1f);
        engine._isBallStarted = true;
        for (var nudge = 0; nudge < 5; nudge++)
        {
            host.HoldKey(Key.Z, 0.2f);
        }
        Assert.True(engine.IsTilted, "five nudges did not tilt the table");
        Assert.Equal(TableNudge.TiltText, Strip(engine).Message);
        run.Drain();

        // The tilted ball was not saved: the second player has the table, untilted, with a ball save and flippers of their own.
        Assert.Equal(1, engine.Turns.Current);
        Assert.False(engine.IsTilted);
        Assert.Equal("PLAYER 2", Strip(engine).Message);
        Assert.Equal(700, engine.Turns.BankedOf(0));
        engine._isBallStarted = true;
        host.HoldKey(Key.Left, 0.1f);
        Assert.True(engine.IsBallSaveActive, "the second player's ball has no ball save");
        InputState.SetKey(Key.Left, true);
        host.Step();
        Assert.True(engine.GetComponentInChildren<FlipperScriptLeft>()!.LeftDown, "the second player's flipper does not rise");
        InputState.SetKey(Key.Left, false);
    }

    [Fact]
    public void A_game_of_two_players_replays_to_the_same_scores_and_a_recording_of_before_reads_as_one_player()
    {
        using var host = new GameHost(recordGames: true);
        host.Boot(HostParts.None, () =>
        {
            PlayClassic();
            GameScenes.BuildTableScene(GameHost.Setup(), Prefabs.Level1);
            var state = GameModel.Instance.gameState;
            state.PlayerCount = 2;
            state.GamePlayedCout = 3;
            state.IsPrivacyPolicyAccepted = true;
        }, seed: 9);
        var bot = new TableBot(21, buysSecondChance: false);
        Assert.True(host.Host.StepUntil(() => LevelEngine.Instance is { _canPlay: true }, 3f), "the table did not start");
        var engine = LevelEngine.Instance!;
        Assert.True(host.Host.StepUntil(() =>
        {
            bot.Act();
            return ScreenHolder.Instance.TopItem.ScreenId == ScreenIds.GameOverPopup;
        }, 900f), "the bot's game did not end");
        long[] scores = [engine.Turns.BankedOf(0), engine.Turns.BankedOf(1)];
        Assert.True(scores.All(s => s > 0), "a player scored nothing: " + string.Join(", ", scores));
        var kept = Path.Combine(host.Folder, "two.replay");
        File.Copy(Assert.Single(Directory.GetFiles(host.Session.ReplaysDirectory, "game-*.replay")), kept);
        host.Close();

        var replay = ReplayFile.Read(kept);
        Assert.Equal(2, replay.Header.PlayerCount);
        Assert.Equal(scores.Max(), replay.Header.Score);
        using (var sandbox = ReplaySandbox.Create(replay))
        {
            var player = sandbox.PlayHeadless();
            var played = new[] { LevelEngine.Instance!.Turns.BankedOf(0), LevelEngine.Instance.Turns.BankedOf(1) };
            Assert.True(player.Fault is null && played.SequenceEqual(scores),
                $"a game of {scores[0]:N0} and {scores[1]:N0} played back to {played[0]:N0} and {played[1]:N0}: {player.Fault}");
            Runtime.Reset();
        }

        var old = ReplayFile.Read(KeptRecording.Path);
        Assert.Equal(1, old.Header.PlayerCount);
    }

    /// <summary>The selector of the real game, with the players' keys as the settings file binds them.</summary>
    private GameRun OpenSelector(string? settings = null)
    {
        _run = new GameRun(settings: settings);
        _run.Press("AcceptButton");
        _run.Press("StartScreen/PlayButton");
        return _run;
    }

    private string? PlayersLabel => _run!.Driver.ReadText("LevelSelectorScreen/PlayersButton/Label");

    [Fact]
    public void The_players_button_cycles_the_count_the_keys_set_it_and_it_is_saved_and_shown_by_the_state_command()
    {
        var run = OpenSelector(settings: """{ "keys": { "players4": ["Q"] } }""");
        Assert.Equal("1 PLAYER", PlayersLabel);
        var labels = new List<string?>();
        for (var press = 0; press < 4; press++)
        {
            run.Press("LevelSelectorScreen/PlayersButton");
            labels.Add(PlayersLabel);
        }
        Assert.Equal(["2 PLAYERS", "3 PLAYERS", "4 PLAYERS", "1 PLAYER"], labels);

        // The keys 1 to 4, as bound: the settings file moved four players to Q.
        foreach (var (key, count) in new[] { (Key.Three, 3), (Key.Two, 2), (Key.Four, 2), (Key.Q, 4), (Key.One, 1), (Key.Three, 3) })
        {
            run.Host.HoldKey(key, run.Host.FrameTime);
            run.Host.Step();
            Assert.True(count == run.State.PlayerCount, $"after {key} the count is {run.State.PlayerCount}, not {count}");
        }
        Assert.Equal("3 PLAYERS", PlayersLabel);
        Assert.Equal(3, run.Saved.PlayerCount);
        run.Session.Dispose();
        var state = ProfileState(run);
        Assert.Contains("\"PlayerCount\":3", state);
    }

    private static string ProfileState(GameRun run)
    {
        using var profile = Profile.Open(run.Session.Paths);
        return StateDump.Write(profile.Database.Connection, _ => { });
    }

    [Fact]
    public void Where_no_classic_game_is_offered_the_selector_offers_no_players_and_the_keys_do_nothing()
    {
        var run = OpenSelector();
        // A new profile's second table is locked: neither CLASSIC nor the players.
        run.Press("LevelSelectorScreen/NextButton");
        run.Host.StepSeconds(1f);
        Assert.False(run.Driver.IsActive("LevelSelectorScreen/ClassicButton"), "a locked table offers a classic game");
        Assert.False(run.Driver.IsActive("LevelSelectorScreen/PlayersButton"), "the selector offers players");
        run.Host.HoldKey(Key.Two, run.Host.FrameTime);
        run.Host.Step();
        Assert.Equal(1, run.State.PlayerCount);
        // The settings file written on the first run names the players' keys, as it reads them.
        var settings = File.ReadAllText(Path.Combine(run.Session.Paths.ConfigDirectory, "settings.json"));
        Assert.Matches("\"players3\": \\[\\s*\"Three\"\\s*\\]", settings);
    }

    [Theory]
    [InlineData("""{"GamePlayedCout":2}""", 1)]
    [InlineData("""{"GamePlayedCout":2,"PlayerCount":4}""", 4)]
    [InlineData("""{"GamePlayedCout":2,"PlayerCount":9}""", 1)]
    public void A_saved_player_count_reads_back_and_one_kept_before_or_out_of_range_reads_as_one(string saved, int count)
    {
        _run = new GameRun();
        _run.Restart(folder =>
        {
            using var profile = Profile.Open(new DataPaths(folder, Path.Combine(Path.GetDirectoryName(folder)!, "config")));
            profile.Preferences.Set(GameModel.GameStateKey, saved);
        });
        Assert.Equal(count, _run.State.PlayerCount);
    }
}
