using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Flipora.Engine.Storage;
using Flipora.Game.Tests.Support;
using Flipora.Game.Upgrades;
using Xunit.Abstractions;

namespace Flipora.Game.Tests.Durability;

/// <summary>
/// A game in play (a session of this process), and a second game started on its profile after the lock file was deleted: the
/// second is killed at each of its commits in turn. After every kill the first game's purchase and the second's are still
/// whole, nothing is owned without its charge, and what the first game does after the second took the profile is not saved.
/// </summary>
public sealed class SecondGameKillTests(ITestOutputHelper output) : IDisposable
{
    private const string Coins = "soft_currency";
    private const string Gems = "hard_currency";
    private const string Worm = "Table1CervikStav1_ID"; // 60 coins
    private const int FirstRunGems = 5;
    private const int Parallel = 3;

    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-second-").FullName;
    private int _folders;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ASecondGamePastTheLockFileKilledAtAnyCommitLosesNoPurchaseAndTheFirstCannotUndoIt()
    {
        var prepared = NewFolder();
        Assert.True(Play(prepared, "first-run.txt").Exit == 0);
        var coinsAtStart = Balance(ReadState(prepared), Coins);
        Assert.True(coinsAtStart >= 60, $"{coinsAtStart} coins after the first game, too few for the worm");

        var kills = 0;
        var takenOver = 0;
        for (var wave = 0; ; wave++)
        {
            var finished = new ConcurrentBag<int>();
            var failures = new ConcurrentBag<string>();
            System.Threading.Tasks.Parallel.For(1, Parallel + 1, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, i =>
            {
                var commit = wave * Parallel + i;
                try
                {
                    var outcome = KillSecondGameAt(prepared, commit, coinsAtStart);
                    if (outcome is null)
                    {
                        finished.Add(commit);
                        return;
                    }
                    Interlocked.Increment(ref kills);
                    if (outcome == true)
                    {
                        Interlocked.Increment(ref takenOver);
                    }
                }
                catch (Exception e)
                {
                    failures.Add($"killed at commit {commit}: {e.Message}");
                }
            });
            Assert.True(failures.IsEmpty, string.Join("\n", failures));
            if (!finished.IsEmpty)
            {
                output.WriteLine($"{finished.Min() - 1} commits of the second game, each killed: {kills} tries, {kills} clean, 0 failed; " +
                    $"the first game was stopped from saving in {takenOver} of them");
                return;
            }
        }
    }

    /// <summary>
    /// One try: null when the second game ended before the commit; else whether the first game found the profile taken over.
    /// </summary>
    private bool? KillSecondGameAt(string prepared, int commit, int coinsAtStart)
    {
        var folder = NewFolder();
        foreach (var file in Directory.GetFiles(prepared))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }
        bool refused;
        using (var first = GameSession.Open(folder, folder + "-config"))
        {
            first.Profile.Store.Initialize(new PaymentAssets());
            first.Profile.Store.Buy(Worm);
            File.Delete(Path.Combine(folder, ProfileLock.FileName));

            var second = Play(folder, "second-run.txt", commit);
            if (second.Exit == 0)
            {
                return null;
            }
            Assert.True(second.Exit == 137, $"exit {second.Exit}: {second.Errors}");

            // The first game goes on as if alone, from balances it read before the second game started.
            first.Profile.Store.Give(Coins, 1000);
            first.Profile.Store.Give(Gems, 1000);
            first.Profile.Database.Flush();
            refused = first.Profile.Database.StopReason is not null;
            if (refused)
            {
                Assert.Equal("another game has opened the profile since this one started", first.Profile.Database.StopReason);
            }
        }

        var restart = FliporaProcess.Run(folder, ["--headless", "--frames", "30"]);
        Assert.True(restart.Exit == 0, restart.Errors);
        var balances = ReadState(folder);
        Assert.True(Balance(balances, Worm) == 1, "the first game's worm is gone");
        var gemsSpent = Balance(balances, "second_chance_1") * 1 + Balance(balances, "second_chance_2") * 2 + Balance(balances, "second_chance_3") * 3;
        var gemsGiven = FirstRunGems + (refused ? 0 : 1000);
        Assert.True(Balance(balances, Gems) + gemsSpent == gemsGiven,
            $"{Balance(balances, Gems)} gems held and {gemsSpent} spent, {gemsGiven} given (the first game's 1000 refused: {refused})");
        var coins = Balance(balances, Coins);
        Assert.True(refused ? coins < 1000 : coins >= 1000, $"{coins} coins, the first game's 1000 after the takeover refused: {refused}");
        Assert.True(coins >= coinsAtStart - 60, $"{coins} coins, fewer than the {coinsAtStart - 60} left after the worm");
        return refused;
    }

    private static int Balance(JsonObject balances, string id) => (int?)balances[id] ?? 0;

    private static JsonObject ReadState(string folder)
    {
        var state = FliporaProcess.Run(folder, ["state"]);
        Assert.True(state.Exit == 0, $"state: exit {state.Exit}: {state.Errors}");
        return JsonNode.Parse(state.Output)!["balances"]!.AsObject();
    }

    private static (int Exit, string Output, string Errors) Play(string folder, string script, int? killAtCommit = null) =>
        FliporaProcess.Run(folder, ["--headless", "--script", Path.Combine(Repository.Root, "tests", "Flipora.Game.Tests", "Durability", script)],
            killAtCommit is { } n ? new Dictionary<string, string> { [ProfileDatabase.KillAtCommitVariable] = n.ToString() } : null);

    private string NewFolder() => Directory.CreateDirectory(Path.Combine(_folder, $"p{Interlocked.Increment(ref _folders)}")).FullName;
}
