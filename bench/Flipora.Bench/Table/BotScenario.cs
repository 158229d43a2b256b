using System.Diagnostics;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;
using Flipora.Game.Features;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Services.Setup;

namespace Flipora.Bench.Table;

/// <summary>
/// A simple bot plays whole games of a table headless: it launches with a random pull and flips when the ball comes down near a
/// flipper. Each game is a first game of a fresh profile (two balls, no second chance), or with "--mode classic" a classic game.
/// With --players the bot plays every player of a game that several take turns at, and the figures add the balls each player
/// had and the length of a game.
/// </summary>
internal static class BotScenario
{
    public const string Name = "bot";

    public static readonly string[] Options = ["--table", "--mode", "--players", "--games"];

    /// <summary>
    /// Game time, summed from the host's frame times, not wall-clock time.
    /// </summary>
    private const float MaxGameSeconds = 600;

    public static int Run(TextWriter output, BenchOptions options)
    {
        var table = options.Table(DefaultTable());
        if (!File.Exists(Path.Combine(GameSession.AssetsDirectory, table + ".json")))
        {
            Console.Error.WriteLine($"no table \"{table}\" (a table is named like Levels/features)");
            return 2;
        }
        var mode = options["--mode"] ?? "main";
        if (!Enum.TryParse<GameMode>(mode, ignoreCase: true, out var gameMode) || !Enum.IsDefined(gameMode))
        {
            Console.Error.WriteLine($"no game mode \"{mode}\" (main or classic)");
            return 2;
        }
        if (!Count(options, "--players", 1, Multiplayer.MaxPlayers, out var players) || !Count(options, "--games", 1, 100_000, out var games))
        {
            return 2;
        }
        if (options["--players"] is not null && gameMode != GameMode.Classic)
        {
            Console.Error.WriteLine("--players plays classic games, the only ones several take turns at: add --mode classic");
            return 2;
        }
        Run(output, table, options["--games"] is null ? 200 : games, gameMode, options["--players"] is null ? null : players);
        return 0;
    }

    private static bool Count(BenchOptions options, string name, int min, int max, out int value)
    {
        value = min;
        if (options[name] is not { } text)
        {
            return true;
        }
        if (int.TryParse(text, out value) && value >= min && value <= max)
        {
            return true;
        }
        Console.Error.WriteLine($"{name} must be a whole number from {min} to {max}, not \"{text}\"");
        return false;
    }

    /// <summary>
    /// Prefers table 1 when either the resource lookup or the level file on disk finds it, and
    /// otherwise falls back to the test table. The choice still passes through the file check in
    /// Run.
    /// </summary>
    private static string DefaultTable() =>
        Resources.Exists(Prefabs.Level1) || File.Exists(Path.Combine(GameSession.AssetsDirectory, "Levels", "morvik.json")) ? Prefabs.Level1 : "Levels/test";

    /// <param name="mode">A classic game has three balls and an extra ball; its figures add the extra balls earned.</param>
    public static void Run(TextWriter output, string table, int games, GameMode mode = GameMode.Main, int? players = null)
    {
        var extraBalls = 0;
        double gameTime = 0, playerScores = 0;
        var folder = Directory.CreateTempSubdirectory("flipora-bot-").FullName;
        var bot = new TableBot(11, buysSecondChance: false);
        var nudges = 0;
        var escapes = 0;
        double ballLife = 0, score = 0, coins = 0;
        var balls = 0;
        double bursts = 0, fish = 0, bricks = 0, tunnels = 0;
        var clock = Stopwatch.StartNew();
        Log.WriteToConsole = false;
        for (var game = 0; game < games; game++)
        {
            using var session = GameSession.Open(Path.Combine(folder, $"data{game}"), Path.Combine(folder, "config"));
            var host = new HeadlessHost();
            session.Boot(host, () =>
            {
                Runtime.Services.Get<PlayMode>().Mode = mode;
                GameScenes.BuildTableScene(GameSession.Setup(withSound: false), table);
                if (players is { } count)
                {
                    GameModel.Instance.gameState.PlayerCount = count;
                }
                Log.AddListener((_, message) =>
                {
                    if (message.StartsWith("ball nudged free", StringComparison.Ordinal))
                    {
                        nudges++;
                    }
                });
            }, seed: 100 + game);
            // The in-table screen builds the table once the wallet's store is ready.
            host.StepUntil(static () => LevelEngine.Instance is not null, 2f);
            var engine = LevelEngine.Instance!;
            var lifeStart = 0f;
            // A ball's life runs from its serving to its loss for good: a ball saved and served again lives on.
            var served = 0;
            var elapsed = 0f;
            while (elapsed < MaxGameSeconds && ScreenHolder.Instance.TopItem.ScreenId is not (ScreenIds.GameOverPopup or ScreenIds.SecondChancePopup
                   or ScreenIds.InitialsPopup))
            {
                // Each player counts their own balls: a ball is the player's and their count of it.
                var ball = engine.Turns.Current * 1000 + engine.BallsServed;
                if (ball != served)
                {
                    if (served > 0)
                    {
                        ballLife += elapsed - lifeStart;
                        balls++;
                    }
                    served = ball;
                    lifeStart = elapsed;
                }
                bot.Act();
                host.Step();
                elapsed += host.FrameTime;
                if (engine._activeBallRigidBody is { } body && TableBot.Escaped(body.Position))
                {
                    escapes++;
                    EngineObject.Destroy(engine._activeBall);
                    engine._activeBall = null;
                    engine._activeBallRigidBody = null;
                    engine.InitBall();
                }
            }
            if (served > 0)
            {
                ballLife += elapsed - lifeStart;
                balls++;
            }
            score += engine.Turns.TopScore;
            extraBalls += engine.ExtraBallGiven ? 1 : 0;
            gameTime += elapsed;
            for (var p = 0; p < engine.Turns.Count; p++)
            {
                playerScores += engine.Turns.BankedOf(p);
            }
            // A table with trident variants counts the bursts of the one in play, whichever was built last.
            foreach (var trident in engine.GameObject.GetComponentsInChildren<TrojzubecScript>(includeInactive: true))
            {
                bursts += trident.Bursts;
            }
            fish += MedusaScript.Instance?.FishBorn ?? 0;
            bricks += BrickHolderScript.Instance?.BricksBroken ?? 0;
            foreach (var tunnel in engine.GameObject.GetComponentsInChildren<CiernaDieraTunelScript>())
            {
                tunnels += tunnel.Visits;
            }
            coins += engine._coinsEarned;
            InputState.Reset();
            Runtime.Reset();
        }
        Log.WriteToConsole = true;
        Directory.Delete(folder, recursive: true);
        output.WriteLine($"table: {table}");
        output.WriteLine($"games: {games}");
        output.WriteLine($"mean ball life: {ballLife / Math.Max(1, balls):F1} s");
        output.WriteLine($"mean score: {score / games:F0}");
        output.WriteLine($"coins per game: {coins / games:F1}");
        output.WriteLine($"card games per game: {(double)bot.CardGames / games:F2}");
        output.WriteLine($"trident bursts per game: {bursts / games:F2}");
        output.WriteLine($"fish per game: {fish / games:F2}");
        output.WriteLine($"bricks per game: {bricks / games:F1}");
        output.WriteLine($"tunnel visits per game: {tunnels / games:F2}");
        if (mode != GameMode.Main)
        {
            output.WriteLine($"mode: {mode.ToString().ToLowerInvariant()}");
            output.WriteLine($"extra balls per game: {(double)extraBalls / games:F2}");
        }
        output.WriteLine($"stuck nudges: {nudges}");
        output.WriteLine($"escapes: {escapes}");
        if (players is { } played)
        {
            output.WriteLine($"players: {played}");
            output.WriteLine($"balls per player: {(double)balls / games / played:F2}");
            output.WriteLine($"mean score per player: {playerScores / games / played:F0}");
            output.WriteLine($"mean game length: {gameTime / games:F0} s");
        }
        output.WriteLine($"run time: {clock.Elapsed.TotalSeconds:F1} s");
    }

}
