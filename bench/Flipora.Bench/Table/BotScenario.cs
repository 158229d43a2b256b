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
/// flipper. Each game is a first game of a fresh profile (two balls, no second chance).
/// </summary>
internal static class BotScenario
{
    public const string Name = "bot";

    private const float MaxGameSeconds = 600;

    public static int Run(TextWriter output, BenchOptions options)
    {
        var table = options.Table(DefaultTable());
        if (!File.Exists(Path.Combine(GameSession.AssetsDirectory, table + ".json")))
        {
            Console.Error.WriteLine($"no table \"{table}\" (a table is named like Levels/features)");
            return 2;
        }
        Run(output, table, 200);
        return 0;
    }

    private static string DefaultTable() =>
        Resources.Exists(Prefabs.Level1) || File.Exists(Path.Combine(GameSession.AssetsDirectory, "Levels", "morvik.json")) ? Prefabs.Level1 : "Levels/test";

    public static void Run(TextWriter output, string table, int games)
    {
        var folder = Directory.CreateTempSubdirectory("flipora-bot-").FullName;
        var random = new Random(11);
        var nudges = 0;
        var escapes = 0;
        double ballLife = 0, score = 0, coins = 0;
        var balls = 0;
        double cardGames = 0, bursts = 0, fish = 0, bricks = 0;
        var clock = Stopwatch.StartNew();
        Log.WriteToConsole = false;
        for (var game = 0; game < games; game++)
        {
            using var session = GameSession.Open(Path.Combine(folder, $"data{game}"), Path.Combine(folder, "config"));
            var host = new HeadlessHost();
            session.Boot(host, () =>
            {
                GameScenes.BuildTableScene(GameSession.Setup(withSound: false), table);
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
            while (elapsed < MaxGameSeconds && ScreenHolder.Instance.TopItem.ScreenId is not (ScreenIds.GameOverPopup or ScreenIds.SecondChancePopup))
            {
                if (engine.BallsServed != served)
                {
                    if (served > 0)
                    {
                        ballLife += elapsed - lifeStart;
                        balls++;
                    }
                    served = engine.BallsServed;
                    lifeStart = elapsed;
                }
                if (PlayCards(random))
                {
                    cardGames++;
                }
                Play(engine, host, random);
                host.Step();
                elapsed += host.FrameTime;
                if (engine._activeBallRigidBody is { } body && Escaped(body.Position))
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
            score += engine._scoreInstant;
            // A table with trident variants counts the bursts of the one in play, whichever was built last.
            foreach (var trident in engine.GameObject.GetComponentsInChildren<TrojzubecScript>(includeInactive: true))
            {
                bursts += trident.Bursts;
            }
            fish += MedusaScript.Instance?.FishBorn ?? 0;
            bricks += BrickHolderScript.Instance?.BricksBroken ?? 0;
            _guessesLeft = -1;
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
        output.WriteLine($"card games per game: {cardGames / games:F2}");
        output.WriteLine($"trident bursts per game: {bursts / games:F2}");
        output.WriteLine($"fish per game: {fish / games:F2}");
        output.WriteLine($"bricks per game: {bricks / games:F1}");
        output.WriteLine($"stuck nudges: {nudges}");
        output.WriteLine($"escapes: {escapes}");
        output.WriteLine($"run time: {clock.Elapsed.TotalSeconds:F1} s");
    }

    private static int _pullFrames;
    private static int _guessesLeft = -1;

    /// <summary>
    /// The bot's turn at the card game while it is open: one or two guesses of a random colour while it may, then it collects.
    /// True on the frame it first sees a card game.
    /// </summary>
    internal static bool PlayCards(Random random)
    {
        var holder = ScreenHolder.Instance;
        if (holder.TopItem.ScreenId != ScreenIds.DoubleWinCardsPopup || holder.TopItem.Screen?.GetComponent<DoubleWinCardsPopup>() is not { } popup)
        {
            _guessesLeft = -1;
            return false;
        }
        var opened = _guessesLeft < 0;
        if (opened)
        {
            _guessesLeft = random.Next(1, 3);
        }
        if (popup._isTweening)
        {
            return opened;
        }
        var guess = random.Next(2) == 0 ? popup.RedButton : popup.BlackButton;
        if (_guessesLeft > 0 && guess is { CanBePressed: true })
        {
            _guessesLeft--;
            guess.Press();
        }
        else if (popup.CollectButton is { CanBePressed: true } collect)
        {
            collect.Press();
        }
        return opened;
    }

    private static int _leftFrames;
    private static int _rightFrames;

    /// <summary>One frame of the bot's hands: pull and release the plunger, or flip at a ball coming down near a flipper.</summary>
    internal static void Play(LevelEngine engine, HeadlessHost host, Random random)
    {
        if (engine._activeBallRigidBody is not { } body || !engine._canPlay)
        {
            InputState.SetKey(Key.Down, false);
            return;
        }
        if (!engine._isBallStarted)
        {
            if (_pullFrames == 0 && body.Velocity.LengthSquared() < 1)
            {
                _pullFrames = random.Next(36, 80);
            }
            InputState.SetKey(Key.Down, _pullFrames > 1);
            if (_pullFrames > 0)
            {
                _pullFrames--;
            }
            return;
        }
        _pullFrames = 0;
        InputState.SetKey(Key.Down, false);
        var p = body.Position;
        var v = body.Velocity;
        // Flip at a ball falling towards a flipper; a ball lying cradled is let go first, so it rolls down and can be hit.
        var near = p.Y < -230 && p.Y > -330 && v.Y < -30;
        if (near && p.X < -17 && _leftFrames == 0)
        {
            _leftFrames = 10;
        }
        if (near && p.X >= -17 && _rightFrames == 0)
        {
            _rightFrames = 10;
        }
        InputState.SetKey(Key.Left, _leftFrames > 0);
        InputState.SetKey(Key.Right, _rightFrames > 0);
        _leftFrames = Math.Max(0, _leftFrames - 1);
        _rightFrames = Math.Max(0, _rightFrames - 1);
    }

    internal static bool Escaped(Vector2 p) => p.X < -240 || p.X > 240 || p.Y > 440 || p.Y < -470;
}
