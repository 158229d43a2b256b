using System.Diagnostics;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Bench.Table;

/// <summary>
/// A simple bot plays whole games of a table headless: it launches with a random pull and flips when the ball comes down near a
/// flipper. Each game is a first game of a fresh profile (two balls, no second chance).
/// </summary>
internal static class BotScenario
{
    public const string Name = "bot";

    private const float MaxGameSeconds = 600;

    public static void Run(TextWriter output) => Run(output, Resources.Exists(Prefabs.Level1) || File.Exists(Path.Combine(GameSession.AssetsDirectory, "Levels", "morvik.json")) ? Prefabs.Level1 : "Levels/test", 200);

    public static void Run(TextWriter output, string table, int games)
    {
        var folder = Directory.CreateTempSubdirectory("flipora-bot-").FullName;
        var random = new Random(11);
        var nudges = 0;
        var escapes = 0;
        double ballLife = 0, score = 0, coins = 0;
        var balls = 0;
        var clock = Stopwatch.StartNew();
        Log.WriteToConsole = false;
        for (var game = 0; game < games; game++)
        {
            using var session = GameSession.Open(Path.Combine(folder, $"data{game}"), Path.Combine(folder, "config"));
            var host = new HeadlessHost();
            host.Boot(() =>
            {
                session.BuildTable(GameSession.Setup(withSound: false), table);
                Log.AddListener((_, message) =>
                {
                    if (message.StartsWith("ball nudged free", StringComparison.Ordinal))
                    {
                        nudges++;
                    }
                });
            }, seed: 100 + game);
            var engine = LevelEngine.Instance!;
            var lifeStart = 0f;
            GameObject? ball = null;
            var elapsed = 0f;
            while (elapsed < MaxGameSeconds && ScreenHolder.Instance!.TopItem.ScreenId is not (ScreenIds.GameOverPopup or ScreenIds.SecondChancePopup))
            {
                if (engine._activeBall != ball)
                {
                    if (ball is not null)
                    {
                        ballLife += elapsed - lifeStart;
                        balls++;
                    }
                    ball = engine._activeBall;
                    lifeStart = elapsed;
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
            if (ball is not null)
            {
                ballLife += elapsed - lifeStart;
                balls++;
            }
            score += engine._scoreInstant;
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
        output.WriteLine($"stuck nudges: {nudges}");
        output.WriteLine($"escapes: {escapes}");
        output.WriteLine($"run time: {clock.Elapsed.TotalSeconds:F1} s");
    }

    private static int _pullFrames;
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
