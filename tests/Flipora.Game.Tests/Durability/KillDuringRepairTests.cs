using System.Collections.Concurrent;
using Flipora.Engine.Storage;
using Flipora.Game.Tests.Support;
using Xunit.Abstractions;

namespace Flipora.Game.Tests.Durability;

/// <summary>
/// The real game started on a damaged profile and killed at each commit and rename of its repair, and of the start after it,
/// in turn: the damaged original is never lost, and the start after the kill ends the repair with every saved balance back.
/// </summary>
public sealed class KillDuringRepairTests(ThreeGameProfile profile, ITestOutputHelper output) : IClassFixture<ThreeGameProfile>
{
    private const int Parallel = 3;

    [Fact]
    public void AKillAtAnyStepOfARepairLosesNeitherTheOriginalNorASavedBalance()
    {
        // The balances' only page, unreadable: the start must restore the backup and the two games after it.
        var balancesPage = profile.RootPage("balances");
        var tries = 0;
        for (var wave = 0; ; wave++)
        {
            var finished = new ConcurrentBag<int>();
            var failures = new ConcurrentBag<string>();
            System.Threading.Tasks.Parallel.For(1, Parallel + 1, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, i =>
            {
                var step = wave * Parallel + i;
                var folder = profile.Copy();
                var file = Path.Combine(folder, ProfileDatabase.FileName);
                var bytes = File.ReadAllBytes(file);
                bytes[(balancesPage - 1) * 4096] ^= 0xFF;
                File.WriteAllBytes(file, bytes);

                var run = FliporaProcess.Run(folder, ["--headless", "--frames", "30"],
                    new Dictionary<string, string> { [ProfileDatabase.KillAtCommitVariable] = step.ToString() });
                if (run.Exit == 0)
                {
                    finished.Add(step);
                    return;
                }
                try
                {
                    Interlocked.Increment(ref tries);
                    Assert.True(run.Exit == 137, $"exit {run.Exit}: {run.Errors}");
                    Assert.True(HoldsOriginal(folder, bytes), "the damaged original is neither in place nor kept aside");

                    var restart = FliporaProcess.Run(folder, ["--headless", "--frames", "30"]);
                    Assert.True(restart.Exit == 0, restart.Errors);
                    Assert.True(HoldsOriginal(folder, bytes), "the restart lost the damaged original");
                    Assert.False(File.Exists(file + ".repair"), "the repair's copy was left behind");
                    var kept = ThreeGameProfile.Balances(file);
                    var differences = profile.Saved.Where(b => kept.GetValueOrDefault(b.Key, -1) != b.Value)
                        .Select(b => $"{b.Key}: {b.Value} saved, {kept.GetValueOrDefault(b.Key, -1)} kept").ToList();
                    Assert.True(differences.Count == 0, string.Join(", ", differences));
                }
                catch (Exception e)
                {
                    failures.Add($"killed at step {step}: {e.Message}");
                }
            });
            Assert.True(failures.IsEmpty, string.Join("\n", failures));
            if (!finished.IsEmpty)
            {
                output.WriteLine($"{finished.Min() - 1} steps of a repaired start, each killed: {tries} tries, {tries} clean, 0 failed");
                return;
            }
        }
    }

    private static bool HoldsOriginal(string folder, byte[] original) =>
        Directory.GetFiles(folder, ProfileDatabase.FileName + "*")
            .Where(f => Path.GetFileName(f) == ProfileDatabase.FileName || Path.GetFileName(f).Contains(".damaged-", StringComparison.Ordinal) && !f.EndsWith("-wal") && !f.EndsWith("-shm"))
            .Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(original));
}
