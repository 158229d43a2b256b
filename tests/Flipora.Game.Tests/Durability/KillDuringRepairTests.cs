/*
 * Runs the game on copies of a three-game profile whose balances page has been damaged, once with
 * the backup and once without. A run with no kill sets the balances to expect; then runs in
 * folders of their own are killed at step 1, 2, 3 and so on, three at a time. After each kill the
 * test looks for the damaged bytes, starts the game again and compares balances. The loop ends
 * with the first wave in which a run exits 0, its step lying past the last one.
 */
using System.Collections.Concurrent;
using Flipora.Engine.Storage;
using Flipora.Game.Tests.Support;
using Xunit.Abstractions;

namespace Flipora.Game.Tests.Durability;

/// <summary>
/// The real game started on a damaged profile and killed at each commit and rename of its repair, and of the start after it,
/// in turn: the damaged original is never lost, and the start after the kill ends with what an uncut repair keeps (with a
/// backup, every saved balance).
/// </summary>
public sealed class KillDuringRepairTests(ThreeGameProfile profile, ITestOutputHelper output) : IClassFixture<ThreeGameProfile>
{
    /// <summary>
    /// Inside the class this name hides the Parallel class, so the loop below writes that one out
    /// in full.
    /// </summary>
    private const int Parallel = 3;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKillAtAnyStepOfARepairLosesNeitherTheOriginalNorWhatTheRepairKeeps(bool withBackup)
    {
        // The balances' only page, unreadable: the start must restore the backup and the two games after it, or without a
        // backup keep every other row.
        var balancesPage = profile.RootPage("balances");
        string Damaged(out byte[] bytes)
        {
            var folder = profile.Copy();
            if (!withBackup)
            {
                // The backup's path lies under the shared folder; swapping the prefix deletes only
                // the copy's backup and keeps the fixture's for the other case.
                File.Delete(profile.Backup.Replace(profile.Folder, folder, StringComparison.Ordinal));
            }
            var file = Path.Combine(folder, ProfileDatabase.FileName);
            bytes = File.ReadAllBytes(file);
            // Pages count from 1, so page 5 would start at byte 16384. The first byte is the
            // b-tree page type: flipping its bits turns a leaf table's 0x0D into 0xF2, which is no
            // page type.
            bytes[(balancesPage - 1) * 4096] ^= 0xFF;
            File.WriteAllBytes(file, bytes);
            return folder;
        }
        var reference = Damaged(out _);
        Assert.Equal(0, FliporaProcess.Run(reference, ["--headless", "--frames", "30"]).Exit);
        var expected = ThreeGameProfile.Balances(Path.Combine(reference, ProfileDatabase.FileName));
        if (withBackup)
        {
            Assert.Equal(profile.Saved.OrderBy(b => b.Key), expected.OrderBy(b => b.Key));
        }

        var tries = 0;
        for (var wave = 0; ; wave++)
        {
            var finished = new ConcurrentBag<int>();
            var failures = new ConcurrentBag<string>();
            System.Threading.Tasks.Parallel.For(1, Parallel + 1, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, i =>
            {
                var step = wave * Parallel + i;
                var folder = Damaged(out var bytes);
                var file = Path.Combine(folder, ProfileDatabase.FileName);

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
                    // Checked before the restart, which may itself move or replace files.
                    Assert.True(HoldsOriginal(folder, bytes), "the damaged original is neither in place nor kept aside");

                    var restart = FliporaProcess.Run(folder, ["--headless", "--frames", "30"]);
                    Assert.True(restart.Exit == 0, restart.Errors);
                    Assert.True(HoldsOriginal(folder, bytes), "the restart lost the damaged original");
                    Assert.False(File.Exists(file + ".repair"), "the repair's copy was left behind");
                    var kept = ThreeGameProfile.Balances(file);
                    // -1 stands for a missing row, so a lost row differs even from a saved balance
                    // of 0.
                    var differences = expected.Keys.Union(kept.Keys)
                        .Where(item => expected.GetValueOrDefault(item, -1) != kept.GetValueOrDefault(item, -1))
                        .Select(item => $"{item}: {expected.GetValueOrDefault(item, -1)} after an uncut repair, {kept.GetValueOrDefault(item, -1)} kept").ToList();
                    Assert.True(differences.Count == 0, string.Join(", ", differences));
                }
                catch (Exception e)
                {
                    failures.Add($"killed at step {step}: {e.Message}");
                }
            });
            // Failures come first, so a broken try still counts when another of its wave finished.
            Assert.True(failures.IsEmpty, string.Join("\n", failures));
            if (!finished.IsEmpty)
            {
                // If step 4 is killed while 5 and 6 finish, the smallest finished step is 5, which
                // makes 4 steps.
                output.WriteLine($"{(withBackup ? "from the backup" : "from the rows")}: {finished.Min() - 1} steps of a repaired start, " +
                    $"each killed: {tries} tries, {tries} clean, 0 failed");
                return;
            }
        }
    }

    /// <summary>
    /// The pattern also matches the journal, the backup and the repair's copy; only the profile
    /// itself and its .damaged- copies count, and only when equal byte for byte.
    /// </summary>
    private static bool HoldsOriginal(string folder, byte[] original) =>
        Directory.GetFiles(folder, ProfileDatabase.FileName + "*")
            .Where(f => Path.GetFileName(f) == ProfileDatabase.FileName || Path.GetFileName(f).Contains(".damaged-", StringComparison.Ordinal) && !f.EndsWith("-wal") && !f.EndsWith("-shm"))
            .Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(original));
}
