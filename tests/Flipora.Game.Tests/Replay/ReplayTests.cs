/*
 * Records games and plays them back, expecting the score of the first playing each time. Most
 * tests let a `TableBot` play on a headless host, close the run, read the kept file with
 * `ReplayFile.Read` and run it in a `ReplaySandbox`; the tests of retention and of a cut file
 * drive a `GameRecorder` by hand instead. Order matters: `Prepare` writes the profile before the
 * run boots, and live scores are taken from the static `LevelEngine.Instance` before the run
 * closes. `PlayersState` opens the same profile again, so it is called once the run is closed.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Storage;
using Flipora.Game.Controls;
using Flipora.Game.Replay;
using Flipora.Game.Screens;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Screens;
using Flipora.Game.Tests.Support;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.Replay;

/// <summary>Games kept for replay: recorded as a player plays them on table 1, played back on a profile of their own.</summary>
public sealed class ReplayTests : IDisposable
{
    private const string Table = "Levels/morvik";
    // Every game of the run is kept for replay.
    private readonly GameHost _run = new(recordGames: true);

    private string DataDir => _run.DataFolder;

    private string ConfigDir => _run.ConfigFolder;

    private string ReplaysDir => Path.Combine(DataDir, "replays");

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Two_bot_games_of_one_run_replay_on_their_own_to_the_same_scores_and_leave_the_players_profile_as_it_was()
    {
        // A returning player with gems, so the second game's bot buys a second chance in its popup.
        Prepare(gamesPlayed: 3, gems: 5, upgrades: ["Table1ZvonecStav2_ID"]);
        // Filled in playing order, so `scores[i]` belongs to the i-th recording once the files are
        // sorted by the time they were recorded.
        var scores = new List<long>();
        _run.BootTable(Table, seed: 7);
        var host = _run.Host;
        for (var game = 0; game < 2; game++)
        {
            // The score has to be taken before the restart button is pressed, as that begins the
            // next game. The press after the second game starts the third.
            scores.Add(PlayToGameOver(host, new TableBot(30 + game)));
            ScreenHolder.Instance.TopItem.Screen!.GetComponent<GameOverPopupView>()!.RestartButton!.Press();
        }
        // The third game is under way when the program closes.
        var third = new TableBot(40);
        for (var frame = 0; frame < 240; frame++)
        {
            third.Act();
            host.Step();
        }
        // Closing comes before the profile is opened again and the recordings are read. The third
        // game is still running here, which is why its header must say it is not finished.
        _run.Close();
        var before = PlayersState();
        // Guards the test itself: with all 5 gems left, no purchase would have been recorded and
        // the playbacks would prove nothing about one.
        Assert.True(Gems(before) < 5, "no second chance was bought in the second-chance popup: " + before);

        // In the order the games were played.
        var games = Directory.GetFiles(ReplaysDir, "game-*.replay").OrderBy(f => ReplayFile.Read(f).Header.Recorded).ToArray();
        Assert.Equal(3, games.Length);
        // Only the two finished games are played back; the third has no entry in `scores`.
        for (var i = 0; i < 2; i++)
        {
            var replay = ReplayFile.Read(games[i]);
            Assert.True(replay.Header.Finished, $"game {i + 1} was not kept as finished");
            Assert.Equal(scores[i], replay.Header.Score);
            // The one upgrade that `Prepare` gave must stand in the recording, because the
            // playback has a profile of its own and not the player's.
            Assert.Equal(1, replay.Header.Balances["Table1ZvonecStav2_ID"]);
            using var sandbox = ReplaySandbox.Create(replay);
            var player = sandbox.PlayHeadless();
            // Both are checked, since a playback may stop with a fault and still show the right
            // score.
            Assert.True(player.Fault is null && player.Score == scores[i],
                $"game {i + 1} of {scores[i]:N0} points played back to {player.Score:N0}: {player.Fault}");
        }
        Assert.False(ReplayFile.Read(games[2]).Header.Finished);
        // The unfinished third game must not count here, whatever it had scored.
        Assert.Equal(Math.Max(scores[0], scores[1]), ReplayFile.Read(Path.Combine(ReplaysDir, "best-morvik.replay")).Header.Score);
        // `before` was taken ahead of the playbacks, so this shows that they changed neither the
        // database dump nor the number of high scores.
        Assert.Equal(before, PlayersState());
        Assert.True(scores.All(s => s > 0), "a bot game scored nothing: " + string.Join(", ", scores));
    }

    /// <summary>
    /// The player's adverts are not the defaults (an interstitial at the end of every game, offering its close button after 3 s): a
    /// playback that did not put them back would refuse the advert or keep it up past the recorded click on its close button, and
    /// the game over would come at another frame than it did.
    /// </summary>
    [Fact]
    public void A_game_begun_from_the_selector_replays_on_the_table_alone_with_the_interstitial_it_had()
    {
        long score;
        // Out of the run's folder, which goes with the run.
        var kept = Path.Combine(_run.Folder, "kept.replay");
        using (var run = new GameRun(recordGames: true, settings: """{ "adNetwork": { "interstitialSeconds": 3, "interstitialEveryGames": 1, "failureRate": 0 } }"""))
        {
            run.Press("AcceptButton");
            run.State.GamePlayedCout = 2;
            run.Press("StartScreen/PlayButton");
            run.Press("LevelSelectorScreen/PlayButton");
            // The bot turns the second chance down, so the game goes on from that popup towards
            // its end and the interstitial.
            score = PlayToGameOver(run.Host, new TableBot(5, buysSecondChance: false));
            File.Copy(Assert.Single(Directory.GetFiles(run.Session.ReplaysDirectory, "game-*.replay")), kept);
        }
        var replay = ReplayFile.Read(kept);
        // A header without adverts gives null here, which fails the comparison instead of
        // throwing.
        Assert.Equal(Flipora.Game.Ads.AdBannerSize.Standard, replay.Header.Adverts?.BannerSize);
        // Without this the scores could agree on a game that had no interstitial, and the case
        // would go untested.
        Assert.True(replay.Header.FullScreenAdverts > 0, "no interstitial came up after the second-chance popup");
        using var sandbox = ReplaySandbox.Create(replay);
        var player = sandbox.PlayHeadless();
        Assert.True(player.Fault is null && player.Score == score, $"a game of {score:N0} points played back to {player.Score:N0}: {player.Fault}");
    }

    [Fact]
    public void A_classic_game_is_kept_as_classic_apart_from_the_main_best_and_plays_back_as_classic_to_its_score()
    {
        Prepare(gamesPlayed: 3, gems: 5, upgrades: ["Table1ZvonecStav2_ID"]);
        _run.Boot(HostParts.None, () =>
        {
            // The mode is set inside the boot callback, where the services are there to be asked,
            // and before the scene is built, so that the table starts in it.
            Runtime.Services.Get<PlayMode>().Mode = GameMode.Classic;
            GameScenes.BuildTableScene(GameHost.Setup(), Table);
        }, seed: 9);
        var score = PlayToGameOver(_run.Host, new TableBot(21));
        Assert.True(score > 0, "the bot's classic game scored nothing");
        // The extra ball is taken off the count: 4 served with it given, or 3 without, both leave
        // 3. A further ball, such as one bought with the 5 gems, would fail. It is read before the
        // run closes, while the engine is still that of the played game.
        Assert.Equal(3, LevelEngine.Instance!.BallsServed - (LevelEngine.Instance.ExtraBallGiven ? 1 : 0));
        _run.Close();

        var replay = ReplayFile.Read(Assert.Single(Directory.GetFiles(ReplaysDir, "game-*-classic.replay")));
        // Compared as one tuple, so a failure shows mode, score and finished flag together.
        Assert.Equal((GameMode.Classic, score, true), (replay.Header.Mode, replay.Header.Score, replay.Header.Finished));
        Assert.True(File.Exists(Path.Combine(ReplaysDir, "best-morvik-classic.replay")), "the classic game was not kept as the table's classic best");
        Assert.False(File.Exists(Path.Combine(ReplaysDir, "best-morvik.replay")), "a classic game was kept as the table's main best");
        using var sandbox = ReplaySandbox.Create(replay);
        var player = sandbox.PlayHeadless();
        Assert.True(player.Fault is null && player.Score == score, $"a classic game of {score:N0} points played back to {player.Score:N0}: {player.Fault}");
        // Asked after the playback with the sandbox still open, to show that the recorded mode was
        // put back and not merely that the score agreed.
        Assert.Equal(GameMode.Classic, LevelEngine.Instance!.Mode);
    }

    [Fact]
    public void A_game_cut_short_by_the_end_of_the_program_replays_its_card_games_to_the_score_it_had()
    {
        Prepare(gamesPlayed: 3, gems: 0, upgrades: []);
        long score;
        var bot = new TableBot(12);
        _run.BootTable("Levels/features", seed: 4);
        var host = _run.Host;
        Assert.True(host.StepUntil(() => LevelEngine.Instance is { _canPlay: true }, 3f), "the table did not start");
        // The game has to outlast these two minutes with the bot and table seeds chosen; one that
        // ended sooner would fail the check for an unfinished recording below. `FramesFor` turns
        // the seconds into frames of this host.
        for (var frame = 0; frame < host.FramesFor(120f); frame++)
        {
            bot.Act();
            host.Step();
        }
        // Taken at the last frame before closing, as the header of a game cut short must carry the
        // score it had by then.
        score = LevelEngine.Instance!._scoreInstant;
        _run.Close();
        // A run without a card game would replay well and say nothing of card games, so a change
        // to the table or the bot that avoids them shows up here.
        Assert.True(bot.CardGames > 0, "the bot met no card game in two minutes of the feature table");
        var replay = ReplayFile.Read(Assert.Single(Directory.GetFiles(ReplaysDir, "game-*.replay")));
        Assert.False(replay.Header.Finished);
        Assert.Equal(score, replay.Header.Score);
        using var sandbox = ReplaySandbox.Create(replay);
        var player = sandbox.PlayHeadless();
        Assert.True(player.Fault is null && player.Score == score, $"a game of {score:N0} points played back to {player.Score:N0}: {player.Fault}");
        Assert.False(File.Exists(Path.Combine(ReplaysDir, "best-features.replay")), "an unfinished game was kept as a table's best");
    }

    [Fact]
    public void The_last_twenty_games_are_kept_with_the_best_game_of_each_table()
    {
        // A run that keeps no games of its own, with the test's recorder as its tape.
        using var run = new GameHost();
        var replays = Path.Combine(run.DataFolder, "replays");
        var recorder = new GameRecorder(replays, "test", TimeProvider.System, GameSession.AssetsDirectory);
        var host = run.Host;
        // The recorder must be added as a tape during the boot, so that the frames stepped below
        // reach it.
        run.Boot(HostParts.None, () => GameSession.AddTape(recorder));
        // There are 22 games, two more than are kept, so the oldest two, of 500 and 9,000, must
        // go. The low scores that come later show that age decides and not score.
        long[] scores = [500, 9_000, 300, 9_000, 12_000, 100, 200, 300, 400, 500, 600, 700, 800, 900, 1_000, 1_100, 1_200, 1_300, 1_400, 1_500, 1_600, 1_700];
        foreach (var score in scores)
        {
            // The two games of 9,000 go to the second table and all others to the first, whose
            // best is therefore 12,000.
            recorder.GameStarting(score == 9_000 ? "Levels/table2" : Table);
            host.Step(3);
            recorder.GameEnded(score);
        }
        var kept = Directory.GetFiles(replays, "game-*.replay").Select(f => ReplayFile.Read(f).Header.Score).Order().ToArray();
        // Both sides are sorted because the folder listing promises no order; 300 stands in the
        // list twice and must be found twice.
        Assert.Equal(scores[2..].Order().ToArray(), kept);
        Assert.Equal(12_000, ReplayFile.Read(recorder.BestPath(Table)).Header.Score);
        // The first of two equal best games stays the best.
        var best2 = ReplayFile.Read(recorder.BestPath("Levels/table2"));
        Assert.Equal(9_000, best2.Header.Score);
        // Each game was stepped 3 frames between `GameStarting` and `GameEnded`, and the tape must
        // hold exactly those.
        Assert.Equal(3, best2.Tape.FrameCount);
    }

    [Theory]
    [InlineData("not a recording", "not a recording")]
    [InlineData("", "not a recording (it is empty, or not a regular file)")]
    public void A_file_that_is_no_recording_is_refused_saying_so(string content, string message)
    {
        var path = Path.Combine(_run.Folder, "bad.replay");
        File.WriteAllText(path, content);
        // `Assert.Throws` takes the exact exception type only, and the message is compared whole,
        // so an empty file must get its longer explanation.
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => ReplayFile.Read(path)).Message);
    }

    [Fact]
    public void A_recording_cut_short_is_refused_saying_so()
    {
        // A run that keeps no games of its own, with the test's recorder as its tape.
        using var run = new GameHost();
        var replays = Path.Combine(run.DataFolder, "replays");
        var recorder = new GameRecorder(replays, "test", TimeProvider.System, GameSession.AssetsDirectory);
        var host = run.Host;
        run.Boot(HostParts.None, () => GameSession.AddTape(recorder));
        recorder.GameStarting(Table);
        host.Step(30);
        recorder.GameEnded(10);
        var path = Directory.GetFiles(replays, "game-*.replay").Single();
        var bytes = File.ReadAllBytes(path);
        var cut = Path.Combine(_run.Folder, "cut.replay");
        // The first half still begins as a recording does, so the refusal has to come from the
        // missing rest and not from a wrong start.
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        // `ThrowsAny` also accepts types derived from `InvalidDataException`, and the message is
        // left open, since the cut may fall anywhere in the content.
        Assert.ThrowsAny<InvalidDataException>(() => ReplayFile.Read(cut));
    }

    /// <summary>
    /// Lets the bot play until the game over popup is on top and returns the score shown by the
    /// engine at that moment. The table must become playable within 3 seconds, and the game must
    /// end within 900 seconds of game time, or the test fails.
    /// </summary>
    private long PlayToGameOver(HeadlessHost host, TableBot bot)
    {
        Assert.True(host.StepUntil(() => LevelEngine.Instance is { _canPlay: true }, 3f), "the table did not start");
        for (var frame = 0; frame < host.FramesFor(900f); frame++)
        {
            // Checked before the bot acts, so the bot does nothing on the popup and the caller
            // finds it still open.
            if (ScreenHolder.Instance.TopItem.ScreenId == ScreenIds.GameOverPopup)
            {
                return LevelEngine.Instance!._scoreInstant;
            }
            bot.Act();
            host.Step();
        }
        throw new Xunit.Sdk.XunitException("the bot's game did not end within 15 minutes");
    }

    /// <summary>
    /// Writes the profile of a returning player. It must run before the host boots, and it disposes
    /// of the profile so that the game can open it itself.
    /// </summary>
    private void Prepare(int gamesPlayed, int gems, string[] upgrades)
    {
        using var profile = Profile.Open(new DataPaths(DataDir, ConfigDir));
        // The doubled braces give single ones in the JSON. The keys must be spelled as the game
        // state spells them, `GamePlayedCout` included.
        profile.Preferences.Set(GameModel.GameStateKey, $"{{\"GamePlayedCout\":{gamesPlayed},\"IsPrivacyPolicyAccepted\":true,\"HardCurrencyAdded\":true}}");
        // The store is given its assets before any balance is handed out from them.
        profile.Store.Initialize(new PaymentAssets());
        profile.Store.Give(PaymentAssets.HardCurrencyId, gems);
        foreach (var upgrade in upgrades)
        {
            profile.Store.Give(upgrade, 1);
        }
    }

    /// <summary>
    /// The state is a JSON object with a bare count behind it, which would not parse. Cutting after
    /// the last closing brace turns `{...}2` into `{...}`.
    /// </summary>
    private static int Gems(string state) =>
        System.Text.Json.JsonDocument.Parse(state[..(state.LastIndexOf('}') + 1)]).RootElement.GetProperty("balances").GetProperty(PaymentAssets.HardCurrencyId).GetInt32();

    /// <summary>
    /// Puts the player's data into one string for comparing before and after: the database dump,
    /// then the number of high scores on table 1. `Gems` relies on that order, with nothing but
    /// digits after the object.
    /// </summary>
    private string PlayersState()
    {
        using var profile = Profile.Open(new DataPaths(DataDir, ConfigDir));
        return StateDump.Write(profile.Database.Connection, _ => { }) + new HighScoreTable(profile.Database).Top(Table).Count;
    }
}
