using System.Data.Common;
using System.Text.Json.Nodes;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Timing;
using Flipora.Game.Ads;
using Flipora.Game.Controls;
using Flipora.Game.Replay;
using Flipora.Game.Screens;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Attract;

/// <summary>
/// The tables playing by themselves while nobody plays. After a while without input on the start screen or the selector with
/// no popup open, a table's ten best scores show, then its best kept game plays to its game over (the bot plays where none is
/// kept, or where the kept one goes out of step), then the next table's scores and game, round and round. Each game plays in a
/// run of its own on a sandbox's profile, hosted by this run, whose screens stay as they were underneath; any key, button,
/// click or touch ends the show and is taken, so it acts on nothing below.
/// </summary>
public sealed class AttractMode : Behaviour
{
    public const float ScoresSeconds = 6f;

    /// <summary>The game over stays a moment, so its end is seen.</summary>
    public const float GameOverSeconds = 3f;

    /// <summary>A game that goes on longer (a ball the bot keeps for ever) gives way to the next table.</summary>
    public const float MaxGameSeconds = 600f;

    /// <summary>The attract mode's sound against the player's: lower, so the show stays in the background.</summary>
    public const float SoundShare = 0.5f;

    private enum Phase
    {
        Off,
        Scores,
        Game,
    }

    private Phase _phase;
    private double _idle;
    private float _phaseTime;
    private float _overTime;
    private string _table = "";
    private GuestRun? _guest;
    private IReplaySandbox? _sandbox;
    private AttractScores? _scores;

    /// <summary>The show is on: a table's scores or its game.</summary>
    public bool IsShowing => _phase != Phase.Off;

    public bool ShowsScores => _phase == Phase.Scores;

    public bool ShowsGame => _phase == Phase.Game;

    /// <summary>The table the show is at.</summary>
    public string Table => _table;

    /// <summary>The game on show is the table's kept best game (else the bot plays it).</summary>
    public bool PlaysKeptGame => _sandbox?.Player is not null;

    /// <summary>The run the game on show plays in, for a look inside it; none while the scores show.</summary>
    public GuestRun? Game => _guest;

    /// <summary>The scores screen, once it has been shown.</summary>
    public AttractScores? Scores => _scores;

    protected override void Awake()
    {
        Runtime.Frame.Add(FramePhase.Input, FrameOrder.Attract, "AttractMode.OnInput", OnInput);
        // A run forgotten during the show (a test, a reset) takes the show's profile with it.
        Runtime.OnReset(Stop);
    }

    /// <summary>Ends the show at once and returns to the screen below as it was.</summary>
    public void Stop()
    {
        EndGame();
        _phase = Phase.Off;
        _idle = 0;
        if (_scores is not null && !_scores.IsDestroyed)
        {
            _scores.Hide();
        }
        if (Runtime.Services.TryGet<SoundModel>(out var sound) && !sound.IsDestroyed)
        {
            sound.HoldMusic(false);
        }
    }

    private void OnInput()
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return;
        }
        var delta = GameTime.UnscaledDeltaTime;
        if (_phase != Phase.Off)
        {
            if (InputState.AnyInput())
            {
                Stop();
                InputState.Swallow();
                return;
            }
            // Something else than a player changed the screen below (a script's press, a popup of the services): it shows.
            if (!MayStart())
            {
                Stop();
                return;
            }
            Advance(delta);
            return;
        }
        if (InputState.AnyInput() || !MayStart())
        {
            _idle = 0;
            return;
        }
        _idle += delta;
        var wait = Runtime.Services.Get<AttractOptions>().IdleSeconds;
        if (wait > 0 && _idle >= wait)
        {
            Begin();
        }
    }

    /// <summary>Only a menu waiting for the player: the start screen or the selector, with nothing over it.</summary>
    private static bool MayStart()
    {
        var holder = ScreenHolder.Instance;
        return holder._openedPopups.Count == 0
            && holder._currentScreenItem.ScreenId is ScreenIds.StartScreen or ScreenIds.LevelSelectorScreen
            && !Runtime.Services.Get<IAdNetwork>().IsFullScreenAdvertOnScreen
            && !SceneManager.IsLoading;
    }

    private void Begin()
    {
        // The selector's page is the table it stores; on the start screen that is the table last played.
        var current = GameModel.Instance.gameState.CurrentLevel;
        _table = PageOf(current) >= 0 ? current! : SelectorTables.LevelResource(0)!;
        SoundModel.Instance.HoldMusic(true);
        ShowScores();
    }

    private void ShowScores()
    {
        EndGame();
        _phase = Phase.Scores;
        _phaseTime = 0;
        _scores ??= AttractScores.Create();
        _scores.Show(_table, Runtime.Services.Get<HighScoreTable>().Top(_table));
    }

    private void Advance(float delta)
    {
        _phaseTime += delta;
        if (_phase == Phase.Scores)
        {
            if (_phaseTime >= ScoresSeconds)
            {
                StartGame(keptGame: true);
            }
            return;
        }
        switch (_guest!.Within(_sandbox!.Player, static player => Look(player)))
        {
            case Sight.OutOfStep:
                Log.Info($"the kept game of {_table} went out of step ({_sandbox.Player!.Fault}); the bot plays it instead");
                StartGame(keptGame: false);
                return;
            case Sight.Over:
                _overTime += delta;
                break;
        }
        if (_overTime >= GameOverSeconds || _phaseTime >= MaxGameSeconds)
        {
            _table = SelectorTables.LevelResource((PageOf(_table) + 1) % LevelSelectorScreenView.PageCount)!;
            ShowScores();
        }
    }

    private enum Sight
    {
        Playing,
        Over,
        OutOfStep,
    }

    /// <summary>What the game on show has come to, seen from inside its run.</summary>
    private static Sight Look(ReplayPlayer? player)
    {
        if (player?.Fault is not null)
        {
            return Sight.OutOfStep;
        }
        var top = ScreenHolder.Instance.TopItem.ScreenId;
        return player?.Done == true || top == ScreenIds.GameOverPopup ? Sight.Over : Sight.Playing;
    }

    private void StartGame(bool keptGame)
    {
        EndGame();
        var replay = keptGame ? KeptGame(_table) : null;
        var start = StartOf(replay?.Header ?? HeaderNow(_table));
        var setup = Runtime.Services.Get<SceneSetup>();
        var levels = Levels();
        try
        {
            _sandbox = Runtime.Services.Get<IReplaySandboxes>().Create(start, replay);
            var sandbox = _sandbox;
            _guest = GuestRun.Start(1, () =>
            {
                // The sandbox's profile closes with its run, from inside, where its services are, however the run ends.
                Runtime.OnReset(sandbox.Dispose);
                sandbox.BuildScene(setup, resourcesRegistered: true);
                Runtime.Services.Add(new PlaySandbox { IsAttract = true });
                Runtime.Services.Add(levels);
                AttractBanner.Show();
                if (sandbox.Player is null)
                {
                    new GameObject("AttractBot").AddComponent<AttractBotPlayer>().Bot = new TableBot(PageOf(start.Table) + 1, buysSecondChance: false);
                }
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DbException)
        {
            // A sandbox that cannot be made (a full disk) only ends the show.
            Log.Warning($"the attract mode cannot play {_table}: {e.Message}");
            Stop();
            return;
        }
        _phase = Phase.Game;
        _phaseTime = 0;
        _overTime = 0;
        _scores!.Hide();
    }

    private void EndGame()
    {
        var guest = _guest;
        _guest = null;
        _sandbox = null;
        guest?.Dispose();
    }

    /// <summary>The table's kept best game, when there is one that plays on these documents.</summary>
    private static ReplayFile? KeptGame(string table)
    {
        if (Runtime.Services.Get<IReplaySandboxes>().BestGamePath(table) is not { } path || !File.Exists(path))
        {
            return null;
        }
        try
        {
            var replay = ReplayFile.Read(path);
            var header = replay.Header;
            var setup = Runtime.Services.Get<SceneSetup>();
            if (header.Table != table || !header.Finished
                || header.TableHash is { } hash && TableFingerprint.Of(setup.AssetsDirectory, table) != hash)
            {
                Log.Info($"the kept game {path} does not play on this table as it is now; the bot plays it instead");
                return null;
            }
            return replay;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"the kept game {path} cannot be read ({e.Message}); the bot plays it instead");
            return null;
        }
    }

    /// <summary>A game of the table beginning with the player's state as it is now: the bot's.</summary>
    private static ReplayHeader HeaderNow(string table) => new()
    {
        Format = ReplayHeader.CurrentFormat,
        Table = table,
        GameState = SimpleLocalStorage.ToJson(GameModel.Instance.gameState),
        Balances = GameRecorder.Balances(),
        Keys = new ActionMap(),
    };

    /// <summary>The game's start as the sandbox makes it, with the player's sound setting in place of the one it was kept with.</summary>
    private static ReplayHeader StartOf(ReplayHeader header)
    {
        var state = JsonNode.Parse(header.GameState) as JsonObject;
        if (state is not null && state.ContainsKey(nameof(GameStateVO.IsSoundEnabled)))
        {
            state[nameof(GameStateVO.IsSoundEnabled)] = SoundModel.Instance.GetIsSoundEnabled();
        }
        return new ReplayHeader
        {
            Format = header.Format,
            Table = header.Table,
            TableHash = header.TableHash,
            Recorded = header.Recorded,
            Version = header.Version,
            Score = header.Score,
            Finished = header.Finished,
            GameState = state?.ToJsonString() ?? header.GameState,
            Balances = header.Balances,
            Keys = header.Keys,
            Adverts = header.Adverts,
        };
    }

    /// <summary>The player's volumes, lowered.</summary>
    private static SoundLevels Levels()
    {
        var sound = SoundModel.Instance;
        return new SoundLevels
        {
            MusicVolume = (int)MathF.Round(sound.MusicVolume * SoundShare * 100),
            EffectsVolume = (int)MathF.Round(sound.EffectsVolume * SoundShare * 100),
        };
    }

    private static int PageOf(string? table)
    {
        for (var page = 0; page < LevelSelectorScreenView.PageCount; page++)
        {
            if (SelectorTables.LevelResource(page) == table)
            {
                return page;
            }
        }
        return -1;
    }
}
