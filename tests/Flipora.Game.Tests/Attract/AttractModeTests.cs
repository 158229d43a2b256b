/*
 * Boots the game with a two-second idle limit and checks when the attract mode starts, what it
 * shows, and that input ends it without touching the profile. Prepare writes a saved game before a
 * boot; KeepOneGame boots a table, lets a bot play to the game over, and closes that run, leaving
 * a replay for the next boot in the same data folder. The show's game is a run of its own inside
 * the test's run, so its state is read through Within, while ScreenHolder and the other singletons
 * used outside it belong to the player's game.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Storage;
using Flipora.Engine.UI;
using Flipora.Game.Attract;
using Flipora.Game.Replay;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Support;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.Attract;

/// <summary>The attract mode: the tables play by themselves while nobody plays, and any input gives the screens back.</summary>
public sealed class AttractModeTests : IDisposable
{
    private const string Table1 = "Levels/morvik";
    private const string Table2 = "Levels/table2";

    /// <summary>
    /// Not readonly, because the theory below needs other settings and puts a new host in its
    /// place; Dispose then releases whichever host is current.
    /// </summary>
    private GameHost _run = new(settings: """{ "attract": { "idleSeconds": 2 } }""", recordGames: true);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Looked up anew at each use, because a test may boot more than once and a kept reference
    /// would point into a closed run. It throws if the object is missing.
    /// </summary>
    private static AttractMode Attract => new ObjectFinder().Find("AttractMode").Found!.GetComponent<AttractMode>()!;

    [Fact]
    public void Idling_on_the_start_screen_shows_the_last_tables_scores_then_its_kept_best_game_and_a_key_ends_it_on_the_start_screen_with_the_profile_unchanged()
    {
        Prepare(currentLevel: Table1);
        // The order matters: the profile is prepared before the first boot, and the bot's run is
        // closed before BootGame opens the same folder again.
        var kept = KeepOneGame(Table1);
        _run.BootGame();
        var host = _run.Host;
        Assert.True(host.StepUntil(() => ScreenHolder.Instance.TopItem.ScreenId == ScreenIds.StartScreen, 5), "the start screen did not open");
        // What the start leaves written is on disk before the idling begins.
        host.StepSeconds(0.5f);
        // Taken before the show starts, to be compared with the state after it has ended.
        var before = ProfileBytes();

        Assert.True(host.StepUntil(() => Attract.ShowsScores, 3), "two seconds of idling on the start screen did not start the attract mode");
        var scores = Attract.Scores!;
        Assert.Equal(kept.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), scores.Points[0].Value);
        Assert.Equal(Runtime.Services.Get<HighScoreTable>().Top(Table1)[0].InitialsShown, scores.Initials[0].Value);
        Assert.Equal(TableTitle.Of(Table1), scores.TableName!.Value);

        // One second more than the scores stay up, so the change is caught without depending on an
        // exact frame.
        Assert.True(host.StepUntil(() => Attract.ShowsGame, AttractMode.ScoresSeconds + 1), "the scores screen did not give way to the game");
        Assert.Equal(Table1, Attract.Table);
        Assert.True(Attract.PlaysKeptGame, "the kept best game of table 1 is not the one on show");
        host.StepSeconds(5);
        // Within runs the function in the show's own run, where LevelEngine.Instance and the
        // finder see its table and not the player's screens. The lambda is static, so it cannot
        // carry objects of the outer run inside.
        var (inSandbox, banner, level) = Attract.Game!.Within(0, static _ => (PlaySandbox.IsAttractRun,
            new ObjectFinder().Find("AttractBanner/Panel/Text").Found?.GetComponent<Text>()?.Value,
            LevelEngine.Instance?.GameObject.Name));
        Assert.True(inSandbox, "the game on show does not play in the attract mode's sandbox");
        var sound = Attract.Game!.Within(0, static _ => (SoundModel.Instance.MusicVolume, SoundModel.Instance.EffectsVolume, SoundModel.Instance.GetIsSoundEnabled()));
        // The saved state from Prepare turns the sound on and names no volumes; the show is then
        // heard with music and effects at 0.5.
        Assert.Equal((0.5f, 0.5f, true), sound);
        Assert.Equal(AttractBanner.Invitation, banner);
        Assert.NotNull(level);

        // The back key opens the exit popup on the start screen; here it only ends the show.
        Tap(Key.Escape);
        Assert.False(Attract.IsShowing, "a key did not end the attract mode");
        // The guest run is gone in the same frame as the key, not merely hidden.
        Assert.Null(Runtime.Guest);
        // Shorter than the two-second idle limit, so a show at this point would mean that the key
        // had not started the wait afresh.
        host.StepSeconds(1);
        Assert.Equal(ScreenIds.StartScreen, ScreenHolder.Instance.TopItem.ScreenId);
        Assert.False(Attract.IsShowing, "the attract mode came back without a new wait");
        // The same files with the same hashes: neither the show's game nor its scores were written
        // to the player's profile.
        Assert.Equal(before, ProfileBytes());
        // The same key, now the show is over, asks whether to quit.
        Tap(Key.Escape);
        host.StepSeconds(0.5f);
        Assert.Equal(ScreenIds.ExitGamePopup, ScreenHolder.Instance.TopItem.ScreenId);
    }

    [Fact]
    public void The_kept_game_plays_to_its_recorded_score_silent_with_the_players_sound_off_then_the_next_tables_scores_show()
    {
        Prepare(currentLevel: Table1);
        var kept = KeepOneGame(Table1);
        // Kept with the sound on; the player has turned it off since.
        Prepare(currentLevel: Table1, sound: false);
        _run.BootGame();
        var host = _run.Host;
        Assert.True(host.StepUntil(() => Attract.ShowsGame, 20), "the attract mode's game did not begin");
        host.Step();
        Assert.False(Attract.Game!.Within(0, static _ => SoundModel.Instance.GetIsSoundEnabled()), "the kept game is heard with the player's sound off");
        // Follows the score frame by frame, because the game is gone once the scores show. When
        // there is no game to ask, the last value read is kept, and at the end that is the final
        // score.
        long score = 0;
        Assert.True(host.StepUntil(() =>
        {
            score = Attract.Game?.Within(0, static _ => LevelEngine.Instance?._scoreInstant ?? 0) ?? score;
            return Attract.ShowsScores;
        }, 900), "the kept game did not end");
        // The replay has to reach the very score the bot made; a playback that drifted from the
        // recorded game would most likely end on another.
        Assert.Equal(kept, score);
        // The show moves on from table 1 to the next table.
        Assert.Equal(Table2, Attract.Table);
    }

    [Fact]
    public void On_the_selector_the_bot_plays_the_current_pages_table_with_no_kept_game_and_a_click_on_play_only_ends_it()
    {
        Prepare(currentLevel: Table1, owned: "TABLE2_SKIP", sound: false);
        _run.BootGame();
        var host = _run.Host;
        Assert.True(host.StepUntil(() => ScreenHolder.Instance.TopItem.ScreenId == ScreenIds.StartScreen, 5), "the start screen did not open");
        ScreenHolder.Instance.ShowScreen(ScreenIds.LevelSelectorScreen);
        var selector = ScreenHolder.Instance.TopItem.Screen!.GetComponent<LevelSelectorScreenView>()!;
        // The saved current level stays table 1, so a show of table 2 can only have followed the
        // page of the selector.
        selector.Selector!.ScrollNextPage();
        host.StepSeconds(0.5f);

        Assert.True(host.StepUntil(() => Attract.ShowsGame, 10), "idling on the selector did not start the attract mode's game");
        Assert.Equal(Table2, Attract.Table);
        Assert.False(Attract.PlaysKeptGame, "a game was played back where none is kept");
        host.StepSeconds(6);
        // Six seconds are enough for a first ball to be lost again, so a second one served counts
        // as a launch too.
        var started = Attract.Game!.Within(0, static _ => LevelEngine.Instance is { _isBallStarted: true } || LevelEngine.Instance?.BallsServed > 1);
        Assert.True(started, "the bot did not launch a ball");
        // The player's sound is off, and so is the show's.
        Assert.False(Attract.Game!.Within(0, static _ => SoundModel.Instance.GetIsSoundEnabled()), "the show is heard with the sound off");

        // The click lands on PLAY, but the show takes it: it ends, and the selector stays open on
        // the same page.
        ClickOn(selector.PlayButton!.GameObject);
        Assert.False(Attract.IsShowing, "a click did not end the attract mode");
        host.StepSeconds(1);
        Assert.Equal(ScreenIds.LevelSelectorScreen, ScreenHolder.Instance.TopItem.ScreenId);
        Assert.Equal(1, selector.Selector.CurrentPage);
        // The same click, now the show is over, plays the table.
        ClickOn(selector.PlayButton!.GameObject);
        Assert.True(host.StepUntil(() => ScreenHolder.Instance.TopItem.ScreenId == ScreenIds.LevelScreen, 2), "the click on PLAY missed the button");
    }

    private void ClickOn(GameObject button)
    {
        // Layout is brought up to date first, otherwise the position read below could be an old
        // one.
        UIEventSystem.CanvasOf(button)!.UpdateLayout();
        var centre = button.Transform.Position;
        // The position is in canvas units and the input wants screen units. The tap is queued and
        // takes effect in the step that follows.
        InputState.QueueTap(0, Canvas.OverlayToScreen(new Vector2(centre.X, centre.Y)));
        _run.Host.Step();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void No_attract_mode_with_the_wait_at_0_or_over_a_popup(double idleSeconds, bool popup)
    {
        // The host from the field has the two-second wait, so it is released and replaced by one
        // with this case's wait.
        _run.Dispose();
        _run = new GameHost(settings: $$"""{ "attract": { "idleSeconds": {{idleSeconds}} } }""");
        Prepare(currentLevel: Table1);
        _run.BootGame();
        var host = _run.Host;
        Assert.True(host.StepUntil(() => ScreenHolder.Instance.TopItem.ScreenId == ScreenIds.StartScreen, 5), "the start screen did not open");
        if (popup)
        {
            ScreenHolder.Instance.ShowScreen(ScreenIds.CreditsPopup);
        }
        // More than twice the longer wait tested, so the show had time to start if nothing held it
        // back.
        host.StepSeconds(5);
        Assert.False(Attract.IsShowing, "the attract mode started");
        if (popup)
        {
            // Shows that the popup was the obstacle: with it gone, the same settings let the show
            // begin.
            ScreenHolder.Instance.CloseAllPopups();
            Assert.True(host.StepUntil(() => Attract.IsShowing, 3), "closing the popup did not let the attract mode start");
            // A popup that opens by itself (a script's press, the services') ends the show, so it is seen.
            ScreenHolder.Instance.ShowScreen(ScreenIds.CreditsPopup);
            host.Step();
            Assert.False(Attract.IsShowing, "the attract mode went on over a popup");
        }
    }

    private void Tap(Key key)
    {
        // Down for one frame; the release is set afterwards and is seen in the next step, so two
        // taps in a row count as two presses.
        InputState.SetKey(key, true);
        _run.Host.Step();
        InputState.SetKey(key, false);
    }

    /// <summary>Records a bot's game of the table to its game over, kept as the table's best; returns its score.</summary>
    private long KeepOneGame(string table)
    {
        // The fixed seed, like the number given to the bot, keeps the game the same from one run
        // to the next.
        _run.BootTable(table, seed: 3);
        var host = _run.Host;
        Assert.True(host.StepUntil(() => LevelEngine.Instance is { _canPlay: true }, 3f), "the table did not start");
        // The bot declines the second chance, so its game goes straight on to the game over popup
        // this method waits for.
        var bot = new TableBot(8, buysSecondChance: false);
        Assert.True(host.StepUntil(() =>
        {
            bot.Act();
            return ScreenHolder.Instance.TopItem.ScreenId == ScreenIds.GameOverPopup;
        }, 900), "the bot's game did not end");
        // Read before Close, while the table still exists.
        var score = LevelEngine.Instance!._scoreInstant;
        _run.Close();
        // The file name is that of table 1, so this helper suits that table alone.
        Assert.True(File.Exists(Path.Combine(_run.DataFolder, "replays", "best-morvik.replay")), "no best game was kept");
        return score;
    }

    private void Prepare(string currentLevel, string? owned = null, bool sound = true)
    {
        // Opened on the host's own folders with no game running, and closed at the end of the
        // method, so the next boot reads what was written here.
        using var profile = Profile.Open(new DataPaths(_run.DataFolder, _run.ConfigFolder));
        profile.Preferences.Set(GameModel.GameStateKey,
            $$"""{"GamePlayedCout":3,"IsPrivacyPolicyAccepted":true,"HardCurrencyAdded":true,"IsSoundEnabled":{{(sound ? "true" : "false")}},"CurrentLevel":"{{currentLevel}}"}""");
        // The store is initialised before anything is given to it.
        profile.Store.Initialize(new PaymentAssets());
        if (owned is not null)
        {
            profile.Store.Give(owned, 1);
        }
    }

    /// <summary>
    /// The bytes of the player's profile (the database and its log of writes not yet folded in) and kept games. The index of
    /// readers beside the database changes with every read, and the analytics log with the start screen's own banner.
    /// </summary>
    private Dictionary<string, string> ProfileBytes()
    {
        var files = new Dictionary<string, string>();
        foreach (var file in Directory.GetFiles(_run.DataFolder, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(_run.DataFolder, file);
            if (name is "profile.db" or "profile.db-wal" || name.StartsWith("replays", StringComparison.Ordinal))
            {
                // A hash stands for the content, so two snapshots compare as plain strings; a file
                // that was added or removed shows as a differing key.
                files[name] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file)));
            }
        }
        return files;
    }
}
