using System.Diagnostics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Services.Setup;

namespace Flipora.Bench.Table;

/// <summary>
/// Table 1 played game after game for hours of game time on one profile, as a player who never closes the game: the
/// managed heap and the process's memory are measured after a warm-up and at the end, so anything that grows with play
/// (a cache, a log, requests or subscriptions left behind) shows as memory growth per game-hour.
/// </summary>
internal static class SoakScenario
{
    public const string Name = "soak";

    private const double GameHours = 6;
    private const double WarmUpSeconds = 600;
    private const float MaxGameSeconds = 600;

    public static void Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("flipora-soak-").FullName;
        var clock = Stopwatch.StartNew();
        Log.WriteToConsole = false;
        var random = new Random(23);
        double played = 0;
        var games = 0;
        (double Heap, double Process)? warm = null;
        using (var session = GameSession.Open(Path.Combine(folder, "data"), Path.Combine(folder, "config")))
        {
            while (played < GameHours * 3600)
            {
                var host = new HeadlessHost();
                session.Boot(host, () => GameScenes.BuildTableScene(GameSession.Setup(withSound: false), Prefabs.Level1), seed: 1 + games);
                // The in-table screen builds the table once the wallet's store is ready, on the next frame's boundary.
                host.StepUntil(static () => LevelEngine.Instance is not null, 5);
                played += PlayOneGame(host, random);
                games++;
                InputState.Reset();
                Runtime.Reset();
                if (warm is null && played >= WarmUpSeconds)
                {
                    warm = Memory();
                }
            }
        }
        var end = Memory();
        Log.WriteToConsole = true;
        Directory.Delete(folder, recursive: true);

        var hours = (played - WarmUpSeconds) / 3600;
        output.WriteLine($"game time: {played / 3600:F2} h");
        output.WriteLine($"games: {games}");
        output.WriteLine($"memory growth: {(end.Heap - warm!.Value.Heap) / hours:F2} MB per game-hour (managed heap)");
        output.WriteLine($"process memory growth: {(end.Process - warm.Value.Process) / hours:F2} MB per game-hour");
        output.WriteLine($"run time: {clock.Elapsed.TotalSeconds:F1} s");
    }

    private static (double Heap, double Process) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(forceFullCollection: true) / 1e6, process.WorkingSet64 / 1e6);
    }

    /// <summary>One game of a simple bot: a random pull of the plunger, a flip at a ball coming down near a flipper.</summary>
    private static double PlayOneGame(HeadlessHost host, Random random)
    {
        var engine = LevelEngine.Instance!;
        var pull = 0;
        var left = 0;
        var right = 0;
        var elapsed = 0f;
        while (elapsed < MaxGameSeconds && ScreenHolder.Instance.TopItem.ScreenId is not (ScreenIds.GameOverPopup or ScreenIds.SecondChancePopup
                   or ScreenIds.InitialsPopup))
        {
            if (engine._activeBallRigidBody is { } body && engine._canPlay)
            {
                if (!engine._isBallStarted)
                {
                    if (pull == 0 && body.Velocity.LengthSquared() < 1)
                    {
                        pull = random.Next(36, 80);
                    }
                    InputState.SetKey(Key.Down, pull > 1);
                    pull = Math.Max(0, pull - 1);
                }
                else
                {
                    InputState.SetKey(Key.Down, false);
                    var p = body.Position;
                    var near = p.Y < -230 && p.Y > -330 && body.Velocity.Y < -30;
                    left = near && p.X < -17 && left == 0 ? 10 : Math.Max(0, left - 1);
                    right = near && p.X >= -17 && right == 0 ? 10 : Math.Max(0, right - 1);
                    InputState.SetKey(Key.Left, left > 0);
                    InputState.SetKey(Key.Right, right > 0);
                }
            }
            host.Step();
            elapsed += host.FrameTime;
        }
        return elapsed;
    }
}
