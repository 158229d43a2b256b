/*
 * Runs the game as a separate process, kills it at a chosen commit and checks that the profile
 * left behind adds up. An undisturbed first run is made beforehand, because the second script
 * starts from copies of its profile. KillAtEachCommit then tries commit numbers in parallel waves,
 * each run in its own folder: play, read the state, restart without a kill, read the state again.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Flipora.Game.Tests.Support;
using Xunit.Abstractions;

namespace Flipora.Game.Tests.Durability;

/// <summary>
/// The real game, killed at each commit of a scripted first start, first game and second game with a bought second chance,
/// in turn: after every kill, and after the restart that follows it, the profile must hold what a player could have seen
/// committed, with every gift given once and every charge paid for something owned.
/// </summary>
public sealed class KillAtEachCommitTests(ITestOutputHelper output) : IDisposable
{
    private const int FreeLevels = 62;
    private const int FirstRunGems = 5;
    private const int Parallel = 3;

    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-kill-").FullName;
    /// <summary>
    /// Incremented with Interlocked in NewFolder, since parallel runs ask for folders at the same
    /// time and must not share one.
    /// </summary>
    private int _folders;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void NoCommitOfAFirstStartOrAGameGivesAGiftTwiceOrTakesGemsForNothing()
    {
        var afterFirstRun = NewFolder();
        var first = Play(afterFirstRun, "first-run.txt");
        Assert.True(first.Exit == 0, first.Errors);

        var kills = KillAtEachCommit("first-run.txt", prepared: null);
        kills += KillAtEachCommit("second-run.txt", prepared: afterFirstRun);

        output.WriteLine($"{kills} kills, no inconsistent profile");
    }

    /// <summary>Kills the script's run at commit 1, 2, ... until a run ends before its kill; checks each profile left behind.</summary>
    private int KillAtEachCommit(string script, string? prepared)
    {
        var kills = 0;
        // The number of commits is not known ahead, so waves go on until a run survives its kill
        // number. Wave 0 tries commits 1 to 3, wave 1 tries 4 to 6.
        for (var wave = 0; ; wave++)
        {
            var finished = new ConcurrentBag<int>();
            var failures = new ConcurrentBag<string>();
            System.Threading.Tasks.Parallel.For(1, Parallel + 1, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, i =>
            {
                var commit = wave * Parallel + i;
                var folder = NewFolder();
                if (prepared is not null)
                {
                    Copy(prepared, folder);
                }
                var run = Play(folder, script, commit);
                // A clean exit means the script ended before reaching this commit, so there is no
                // killed profile to check.
                if (run.Exit == 0)
                {
                    finished.Add(commit);
                    return;
                }
                try
                {
                    Assert.True(run.Exit == 137, $"exit {run.Exit}: {run.Errors}");
                    Interlocked.Increment(ref kills);
                    // Must be read before the restart, which may complete the gifts and so hide
                    // what the kill left.
                    AssertConsistent(ReadState(folder), afterRestart: false);
                    var restart = FliporaProcess.Run(folder, ["--headless", "--frames", "30"]);
                    Assert.True(restart.Exit == 0, restart.Errors);
                    AssertConsistent(ReadState(folder), afterRestart: true);
                }
                catch (Exception e)
                {
                    failures.Add($"{script}, killed at commit {commit}: {e.Message}");
                }
            });
            // Checked before the finish test, so that a failure in the last wave still counts.
            Assert.True(failures.IsEmpty, string.Join("\n", failures));
            if (!finished.IsEmpty)
            {
                // If commits 8 and 9 finish in the wave of 7 to 9, the lowest is 8 and the script
                // made 7 commits.
                output.WriteLine($"{script}: {finished.Min() - 1} commits, each killed");
                return kills;
            }
        }
    }

    /// <summary>
    /// The flag, the gems and the free levels must agree: before the gift all are absent, after it
    /// the gems held plus those spent make 5 and 62 levels are owned. Absent JSON nodes read as no
    /// balances and no gift, which suits a profile killed very early.
    /// </summary>
    private static void AssertConsistent(JsonObject state, bool afterRestart)
    {
        var balances = state["balances"]?.AsObject() ?? [];
        var given = (bool?)state["GameState"]?["HardCurrencyAdded"] ?? false;
        int Balance(string id) => (int?)balances[id] ?? 0;

        var gemsSpent = Balance("second_chance_1") * 1 + Balance("second_chance_2") * 2 + Balance("second_chance_3") * 3;
        Assert.True(Balance("hard_currency") + gemsSpent == (given ? FirstRunGems : 0),
            $"{Balance("hard_currency")} gems held and {gemsSpent} spent, first-run gems given: {given}");
        var freeOwned = balances.Count(b => b.Key.StartsWith("Table", StringComparison.Ordinal) && (int)b.Value! > 0);
        Assert.True(freeOwned == (given ? FreeLevels : 0), $"{freeOwned} free levels owned, first-run gems given: {given}");
        if (given)
        {
            // Only a lower bound, as games can add coins.
            Assert.True(Balance("soft_currency") >= 100, $"{Balance("soft_currency")} coins after the first-run gift");
        }
        if (afterRestart)
        {
            Assert.True(given, "the restart did not hand out the first-run gifts");
        }
    }

    private static JsonObject ReadState(string folder) => DurabilityRun.State(folder);

    private static (int Exit, string Output, string Errors) Play(string folder, string script, int? killAtCommit = null) =>
        DurabilityRun.Play(folder, script, killAtCommit);

    private string NewFolder() => Directory.CreateDirectory(Path.Combine(_folder, $"p{Interlocked.Increment(ref _folders)}")).FullName;

    /// <summary>
    /// Copies top-level files only, and throws if a name already exists, so the target should be a
    /// new folder.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
