using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Flipora.Game.Tests.Support;
using Flipora.Game.Upgrades;
using Xunit.Abstractions;

namespace Flipora.Game.Tests.Durability;

/// <summary>
/// The real game killed at each commit of a start that buys: a level in table 1's upgrade panel, the rest of the table at once,
/// table 3's unlock with gems, and a coin video. After every kill, and after the restart that follows it, the profile holds the
/// purchases up to one of them whole, each good with its charge, and a video watched to its end has paid, once.
/// </summary>
public sealed class PurchaseKillTests(ITestOutputHelper output) : IDisposable
{
    private const string Coins = "soft_currency";
    private const string Gems = "hard_currency";
    private const string Worm = "Table1CervikStav1_ID";
    private const string Table3Unlock = "TABLE3_SKIP";
    private const int GivenCoins = 5_000;
    private const int GivenGems = 20;
    private const int Parallel = 3;

    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-purchase-").FullName;
    private int _folders;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>What the profile may hold after each whole purchase, from none to all of them.</summary>
    private sealed record Stage(string Name, int Coins, int Gems, bool Worm, int Table1Owned, bool Table3Unlocked);

    [Fact]
    public void NoKillLeavesAPurchaseHalfDoneOrAWatchedVideoUnpaid()
    {
        var prepared = NewFolder();
        Assert.True(DurabilityRun.Play(prepared, "first-run.txt").Exit == 0);
        using (var session = GameSession.Open(prepared, prepared + "-config"))
        {
            session.Profile.Store.Initialize(new PaymentAssets());
            session.Profile.Store.Give(Coins, GivenCoins);
            session.Profile.Store.Give(Gems, GivenGems);
            session.Profile.Database.Flush();
        }
        var start = Balances(prepared);
        var (coins, gems) = (Balance(start, Coins), Balance(start, Gems));
        // Table 1's levels: 18 free ones, 79 in all; the worm's first level costs 60, the other 60 levels half of their 6,560;
        // table 3's unlock 20 gems; a video after table 1 is finished pays 400 coins.
        Stage[] stages =
        [
            new("nothing bought", coins, gems, false, 18, false),
            new("the worm's level", coins - 60, gems, true, 19, false),
            new("the rest of table 1", coins - 60 - 3_280, gems, true, 79, false),
            new("table 3's unlock", coins - 3_340, gems - 20, true, 79, true),
            new("the video's coins", coins - 3_340 + 400, gems - 20, true, 79, true),
        ];
        Assert.Equal(stages[0], StageOf(start));

        var kills = 0;
        for (var wave = 0; ; wave++)
        {
            var finished = new ConcurrentBag<Stage>();
            var failures = new ConcurrentBag<string>();
            System.Threading.Tasks.Parallel.For(1, Parallel + 1, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, i =>
            {
                var commit = wave * Parallel + i;
                try
                {
                    var folder = NewFolder();
                    Copy(prepared, folder);
                    var run = DurabilityRun.Play(folder, "purchases-run.txt", commit);
                    if (run.Exit == 0)
                    {
                        finished.Add(StageOf(Balances(folder)));
                        return;
                    }
                    Assert.True(run.Exit == 137, $"exit {run.Exit}: {run.Errors}");
                    Interlocked.Increment(ref kills);
                    var killed = StageOf(Balances(folder));
                    Assert.True(stages.Contains(killed), $"half a purchase: {killed}");
                    // The script printed the state once the video had ended: its reward had been earned.
                    if (run.Output.Contains("\"balances\"", StringComparison.Ordinal))
                    {
                        Assert.True(killed == stages[^1], $"killed after the video had ended, the profile holds {killed.Name}");
                    }
                    var restart = FliporaProcess.Run(folder, ["--headless", "--frames", "30"]);
                    Assert.True(restart.Exit == 0, restart.Errors);
                    var restarted = StageOf(Balances(folder));
                    Assert.True(restarted == killed, $"the restart changed {killed} to {restarted}");
                }
                catch (Exception e)
                {
                    failures.Add($"killed at commit {commit}: {e.Message}");
                }
            });
            Assert.True(failures.IsEmpty, string.Join("\n", failures));
            if (!finished.IsEmpty)
            {
                Assert.All(finished, end => Assert.Equal(stages[^1], end));
                output.WriteLine($"{finished.Count} runs finished, {kills} killed, each whole");
                return;
            }
        }

        Stage StageOf(JsonObject balances)
        {
            var owned = balances.Count(b => b.Key.StartsWith("Table1", StringComparison.Ordinal) && (int)b.Value! > 0);
            var stage = new Stage("", Balance(balances, Coins), Balance(balances, Gems), Balance(balances, Worm) > 0, owned, Balance(balances, Table3Unlock) > 0);
            return stages.FirstOrDefault(s => s with { Name = "" } == stage) ?? stage with { Name = "no stage" };
        }
    }

    private static int Balance(JsonObject balances, string id) => (int?)balances[id] ?? 0;

    private static JsonObject Balances(string folder) => DurabilityRun.State(folder)["balances"]!.AsObject();

    private string NewFolder()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_folder, $"p{Interlocked.Increment(ref _folders)}")).FullName;
        // Videos that always come, never fail and last a second, so the script watches one to its end.
        var settings = Directory.CreateDirectory(Path.Combine(_folder, Path.GetFileName(folder) + "-config", "flipora")).FullName;
        File.WriteAllText(Path.Combine(settings, "settings.json"),
            """{ "adNetwork": { "fillRate": 1, "failureRate": 0, "loadTimeSeconds": 0.5, "rewardedVideoSeconds": 1 } }""");
        return folder;
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
