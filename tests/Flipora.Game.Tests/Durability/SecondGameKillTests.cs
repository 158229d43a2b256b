/*
 * Plays scripted games on a profile in a temporary folder and opens in-process sessions on the
 * same files, then checks the saved balances. The first test keeps a session open, deletes the
 * lock file and expects the scripted game to be refused without changing a byte. The second
 * prepares one profile, then hands copies of it to KillGameAt with rising commit numbers, three at
 * a time, until a game ends before its commit comes. Each killed game is followed by a session
 * that buys and saves, and by a plain restart of the game, before the balances are read.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Flipora.Engine.Storage;
using Flipora.Game.Tests.Support;
using Flipora.Game.Upgrades;
using Xunit.Abstractions;

namespace Flipora.Game.Tests.Durability;

/// <summary>
/// Two games on one profile, the lock file deleted between them. A game started while another plays on the profile stops at
/// once and writes nothing. A game killed at each of its commits in turn leaves a claim no one renews, which the next start
/// takes over: after every kill what that game committed is whole, nothing is owned without its charge, and the next game
/// buys and saves as if alone.
/// </summary>
public sealed class SecondGameKillTests(ITestOutputHelper output) : IDisposable
{
    private const string Coins = "soft_currency";
    private const string Gems = "hard_currency";
    private const string Worm = "Table1CervikStav1_ID"; // 60 coins
    /// <summary>
    /// Gems held after first-run.txt; the gem sums of both tests start from this number.
    /// </summary>
    private const int FirstRunGems = 5;
    private const int Parallel = 3;

    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-second-").FullName;
    private int _folders;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AGameStartedPastTheLockFileWhileAnotherPlaysStopsWritingNothingAndTheFirstSavesOn()
    {
        var folder = NewFolder();
        Assert.True(Play(folder, "first-run.txt").Exit == 0);
        var coinsAtStart = Balance(ReadState(folder), Coins);
        using (var first = GameSession.Open(folder, folder + "-config"))
        {
            first.Profile.Store.Initialize(new PaymentAssets());
            first.Profile.Store.Buy(Worm);
            // With the lock file gone, only the first game's claim in the database can stop the
            // second one.
            File.Delete(Path.Combine(folder, ProfileLock.FileName));
            var profile = Path.Combine(folder, ProfileDatabase.FileName);
            // The -wal file is compared too: in WAL mode a commit goes there first, so the profile
            // alone could look untouched after a write.
            var saved = (File.ReadAllBytes(profile), File.ReadAllBytes(profile + "-wal"));

            var second = Play(folder, "second-run.txt");

            Assert.True(second.Exit == 1, $"exit {second.Exit}: {second.Errors}");
            Assert.Contains($"another game is playing on the profile in {folder}", second.Errors);
            Assert.Equal(saved.Item1, File.ReadAllBytes(profile));
            Assert.Equal(saved.Item2, File.ReadAllBytes(profile + "-wal"));

            // Saved after the refusal, to show that the second start did not cost the first game
            // its claim.
            first.Profile.Store.Give(Coins, 1000);
            first.Profile.Store.Give(Gems, 1000);
            first.Profile.Database.Flush();
            Assert.Null(first.Profile.Database.StopReason);
        }

        // Read once the session is closed, so the sums cover what reached the file and not what
        // the store held in memory.
        var balances = ReadState(folder);
        Assert.Equal(1, Balance(balances, Worm));
        Assert.Equal(coinsAtStart - 60 + 1000, Balance(balances, Coins));
        Assert.Equal(FirstRunGems + 1000, Balance(balances, Gems));
    }

    [Fact]
    public void AGameKilledAtAnyCommitLeavesItsClaimToTheNextStartAndLosesNoPurchase()
    {
        var prepared = NewFolder();
        Assert.True(Play(prepared, "first-run.txt").Exit == 0);
        var coinsAtStart = Balance(ReadState(prepared), Coins);
        // With fewer than 60 coins the next game could not buy the worm, and the tries would fail
        // for a reason that has nothing to do with kills.
        Assert.True(coinsAtStart >= 60, $"{coinsAtStart} coins after the first game, too few for the worm");

        var kills = 0;
        for (var wave = 0; ; wave++)
        {
            var finished = new ConcurrentBag<int>();
            var failures = new ConcurrentBag<string>();
            System.Threading.Tasks.Parallel.For(1, Parallel + 1, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, i =>
            {
                // Wave 0 kills at commits 1 to 3, wave 1 at 4 to 6, so no commit is skipped or
                // tried twice.
                var commit = wave * Parallel + i;
                try
                {
                    if (!KillGameAt(prepared, commit, coinsAtStart))
                    {
                        finished.Add(commit);
                        return;
                    }
                    Interlocked.Increment(ref kills);
                }
                catch (Exception e)
                {
                    // Caught here so that the rest of the wave still runs and the message names
                    // the commit.
                    failures.Add($"killed at commit {commit}: {e.Message}");
                }
            });
            Assert.True(failures.IsEmpty, string.Join("\n", failures));
            if (!finished.IsEmpty)
            {
                output.WriteLine($"{finished.Min() - 1} commits of the game, each killed: {kills} tries, {kills} clean, 0 failed");
                return;
            }
        }
    }

    /// <summary>One try: false when the game ended before the commit, else true once the next start checked out.</summary>
    private bool KillGameAt(string prepared, int commit, int coinsAtStart)
    {
        var folder = NewFolder();
        // The prepared profile is only read, so the tries can share it while each damages its own
        // copy.
        foreach (var file in Directory.GetFiles(prepared))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }
        var killed = Play(folder, "second-run.txt", commit);
        if (killed.Exit == 0)
        {
            return false;
        }
        // A game that stopped by itself with an error also exits nonzero; only 137 counts as the
        // kill asked for.
        Assert.True(killed.Exit == 137, $"exit {killed.Exit}: {killed.Errors}");

        // Started at once, before the killed game's claim could go stale by its age.
        using (var next = GameSession.Open(folder, folder + "-config"))
        {
            next.Profile.Store.Initialize(new PaymentAssets());
            next.Profile.Store.Buy(Worm);
            next.Profile.Store.Give(Coins, 1000);
            next.Profile.Store.Give(Gems, 1000);
            next.Profile.Database.Flush();
            // A reason here would mean the session had stopped saving, and the balances below
            // would miss its purchase and gifts.
            Assert.Null(next.Profile.Database.StopReason);
        }

        var restart = FliporaProcess.Run(folder, ["--headless", "--frames", "30"]);
        Assert.True(restart.Exit == 0, restart.Errors);
        var balances = ReadState(folder);
        Assert.True(Balance(balances, Worm) == 1, "the next game's worm is gone");
        // Second chances cost 1, 2 and 3 gems. With one second_chance_2 held, 2 gems are spent and
        // 1003 must remain of 1005; the exact sum catches both a good without its charge and a
        // charge without its good.
        var gemsSpent = Balance(balances, "second_chance_1") * 1 + Balance(balances, "second_chance_2") * 2 + Balance(balances, "second_chance_3") * 3;
        Assert.True(Balance(balances, Gems) + gemsSpent == FirstRunGems + 1000,
            $"{Balance(balances, Gems)} gems held and {gemsSpent} spent, {FirstRunGems + 1000} given");
        var coins = Balance(balances, Coins);
        // Only a lower bound, since the killed game may have committed coins it won: from 100
        // coins at the start, at least 1040 must remain.
        Assert.True(coins >= coinsAtStart - 60 + 1000, $"{coins} coins, fewer than the {coinsAtStart - 60 + 1000} left after the worm and the gift");
        return true;
    }

    /// <summary>
    /// An item with no entry counts as 0.
    /// </summary>
    private static int Balance(JsonObject balances, string id) => (int?)balances[id] ?? 0;

    private static JsonObject ReadState(string folder) => DurabilityRun.State(folder)["balances"]!.AsObject();

    private static (int Exit, string Output, string Errors) Play(string folder, string script, int? killAtCommit = null) =>
        DurabilityRun.Play(folder, script, killAtCommit);

    /// <summary>
    /// Tries ask for folders in parallel; the atomic increment gives each its own number.
    /// </summary>
    private string NewFolder() => Directory.CreateDirectory(Path.Combine(_folder, $"p{Interlocked.Increment(ref _folders)}")).FullName;
}
