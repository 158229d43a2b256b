using System.Diagnostics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Game.Replay;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Services.Setup;

namespace Flipora.Bench.Table;

/// <summary>
/// Plays bot games one after another in one run, as a player does, keeps them, then plays every kept game back on its own:
/// how many end with the recorded score, how big a kept game is and how fast a playback runs.
/// </summary>
internal static class ReplayScenario
{
    public const string Name = "replay";
    private const int Games = 20;
    private const float MaxGameSeconds = 600;

    public static void Run(TextWriter output, BenchOptions options)
    {
        var table = options.Table("Levels/morvik");
        var folder = Directory.CreateTempSubdirectory("flipora-bench-replay-").FullName;
        var bot = new TableBot(5, buysSecondChance: false);
        Log.WriteToConsole = false;
        var scores = new List<long>();
        string replays;
        using (var session = GameSession.Open(Path.Combine(folder, "data"), Path.Combine(folder, "config"), recordGames: true))
        {
            replays = session.ReplaysDirectory;
            var host = new HeadlessHost();
            session.Boot(host, () => GameScenes.BuildTableScene(GameSession.Setup(withSound: false), table), seed: 3);
            // A returning player: every game is offered a second chance and may be played again from its game-over popup.
            GameModel.Instance.gameState.GamePlayedCout = 1;
            for (var game = 0; game < Games; game++)
            {
                host.StepUntil(static () => LevelEngine.Instance is { _canPlay: true }, 3f);
                scores.Add(PlayToGameOver(host, bot));
                // A game that did not end is kept unfinished when the run closes; it is the last one.
                if (ScreenHolder.Instance.TopItem.Screen?.GetComponent<GameOverPopupView>() is not { } over)
                {
                    break;
                }
                over.RestartButton!.Press();
            }
        }
        Runtime.Reset();

        var same = 0;
        long bytes = 0;
        double gameSeconds = 0;
        var clock = new Stopwatch();
        foreach (var file in Directory.GetFiles(replays, GameRecorder.GamePrefix + "*" + ReplayFile.Extension))
        {
            bytes += new FileInfo(file).Length;
            var replay = ReplayFile.Read(file);
            gameSeconds += replay.Tape.FrameCount / 60.0;
            clock.Start();
            using (var sandbox = ReplaySandbox.Create(replay))
            {
                var player = sandbox.PlayHeadless();
                if (player.Fault is null && player.Score == replay.Header.Score)
                {
                    same++;
                }
            }
            clock.Stop();
            Runtime.Reset();
        }
        Log.WriteToConsole = true;
        Directory.Delete(folder, recursive: true);
        output.WriteLine($"table: {table}");
        output.WriteLine($"games: {scores.Count}");
        output.WriteLine($"mean score: {scores.Average():F0}");
        output.WriteLine($"replayed to the recorded score: {same} of {scores.Count}");
        output.WriteLine($"kept game size: {bytes / 1024.0 / scores.Count:F1} KB");
        output.WriteLine($"kept per minute of play: {bytes / 1024.0 / (gameSeconds / 60):F1} KB");
        output.WriteLine($"playback speed: {gameSeconds / clock.Elapsed.TotalSeconds:F0} x real time");
    }

    /// <summary>The bot's game, answering the second chance with the back key and the card game with its keys, as a player at the keyboard.</summary>
    private static long PlayToGameOver(HeadlessHost host, TableBot bot)
    {
        var engine = LevelEngine.Instance!;
        for (var elapsed = 0f; elapsed < MaxGameSeconds; elapsed += host.FrameTime)
        {
            if (ScreenHolder.Instance.TopItem.ScreenId == ScreenIds.GameOverPopup)
            {
                return engine._scoreInstant;
            }
            bot.Act();
            host.Step();
        }
        return engine._scoreInstant;
    }
}
