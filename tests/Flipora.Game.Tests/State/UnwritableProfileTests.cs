using System.Diagnostics;
using System.Text.Json.Nodes;
using Flipora.Engine.Storage;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Support;
using Flipora.Game.Upgrades;
using Flipora.Services.Store;
using Xunit.Abstractions;

namespace Flipora.Game.Tests.State;

/// <summary>
/// The executable on a profile whose lock file or folder cannot be written, and the reading commands on a profile in play or
/// left by a killed game: a start is refused with the reason, an unwritable folder shows what was saved, and reading leaves every
/// file as it was. The faults are made with immutable files and a small mounted disk, which need root and a file system that has
/// them; where the machine cannot make one, the case says so in its output instead of failing on the machine.
/// </summary>
public sealed class UnwritableProfileTests(ITestOutputHelper output) : IDisposable
{
    private const int SavedCoins = 500;

    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-unwritable-").FullName;
    private readonly List<string> _immutable = [];
    private string? _mount;
    private string _data = "";

    private string Data => _data.Length > 0 ? _data : Path.Combine(_folder, "data");

    private string Lock => Path.Combine(Data, ProfileLock.FileName);

    public void Dispose()
    {
        foreach (var path in _immutable)
        {
            Run("chattr", "-i", path);
        }
        if (_mount is not null)
        {
            Run("umount", _mount);
        }
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string> LockFaults => ["an unwritable lock file", "a folder where the lock file should be"];

    [Theory]
    [MemberData(nameof(LockFaults))]
    public void AStartWhoseLockFileCannotBeMadeIsRefusedWithTheReasonAndTouchesNothing(string fault)
    {
        WriteProfile();
        if (fault == "an unwritable lock file")
        {
            File.WriteAllBytes(Lock, []);
            if (!MakeImmutable(Lock))
            {
                return;
            }
        }
        else
        {
            Directory.CreateDirectory(Lock);
        }
        var before = Snapshot();

        var run = FliporaProcess.Run(Data, ["--headless", "--frames", "5"]);

        Assert.Equal(1, run.Exit);
        Assert.Contains($"Flipora cannot start: cannot lock the profile with {Lock} (", run.Errors);
        Assert.Contains("a second game on it would not be noticed, so this one does not start", run.Errors);
        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [InlineData("a read-only folder")]
    [InlineData("a full disk")]
    public void AnUnwritableProfileShowsTheSavedBalancesSaysNothingIsSavedAndReadingChangesNothing(string fault)
    {
        var script = Path.Combine(_folder, "notice.txt");
        File.WriteAllLines(script, ["until screen InfoPopup 10", "state"]);
        if (fault == "a full disk")
        {
            _mount = Directory.CreateDirectory(Path.Combine(_folder, "disk")).FullName;
            if (!Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", _mount))
            {
                _mount = null;
                output.WriteLine("not run on this machine: it cannot mount a small disk (tmpfs), which needs root");
                return;
            }
            _data = Path.Combine(_mount, "data");
            WriteProfile();
            Directory.CreateDirectory(Path.Combine(_mount, "data-config"));
            // dd ends with an error when the disk is full, which is the point.
            Exit("dd", "if=/dev/zero", $"of={Path.Combine(_mount, "filler")}", "bs=4k");
            Assert.True(new DriveInfo(_mount).AvailableFreeSpace == 0, "the disk did not fill up");
        }
        else
        {
            WriteProfile();
            if (!MakeImmutable(Data))
            {
                return;
            }
        }
        var before = Snapshot();

        var run = FliporaProcess.Run(Data, ["--headless", "--script", script]);

        Assert.True(run.Exit == 0, run.Errors);
        Assert.Contains($"Cannot write profile database {Path.Combine(Data, ProfileDatabase.FileName)}", run.Errors);
        Assert.Contains("progress of this run will not be saved", run.Errors);
        Assert.Equal(SavedCoins, (int)JsonNode.Parse(run.Output.Trim().Split('\n')[^1])!["balances"]!["soft_currency"]!);
        // A full disk leaves what the failed start could make of the journal; reading it changes nothing more.
        AssertReadsUnchanged(fault == "a full disk" ? Snapshot() : before);
    }

    [Fact]
    public void ADiskThatFillsUpInPlayHoldsTheSavesWithoutStoppingTheGameAndWritesThemOnceThereIsRoom()
    {
        _mount = Directory.CreateDirectory(Path.Combine(_folder, "disk")).FullName;
        if (!Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", _mount))
        {
            _mount = null;
            output.WriteLine("not run on this machine: it cannot mount a small disk (tmpfs), which needs root");
            return;
        }
        _data = Path.Combine(_mount, "data");
        var config = Path.Combine(_mount, "config");
        var filler = Path.Combine(_mount, "filler");
        int coins, gems;
        using (var session = GameSession.Open(Data, config))
        {
            var store = session.Profile.Store;
            var database = session.Profile.Database;
            store.Initialize(new PaymentAssets());
            store.Give("soft_currency", 100);
            (coins, gems) = (store.GetBalance("soft_currency"), store.GetBalance("hard_currency"));
            // dd ends with an error when the disk is full, which is the point.
            Exit("dd", "if=/dev/zero", $"of={filler}", "bs=4k");
            // A game standing still renews its claim on the profile every 2 s, which writes too.
            var idle = Stopwatch.StartNew();
            while (idle.Elapsed < TimeSpan.FromSeconds(2.5))
            {
                database.CommitIfDue();
                Thread.Sleep(50);
            }
            // Every kind of save while nothing more fits: coins picked up in play (the batch), a durable one, the batch's commit.
            for (var i = 0; i < 40; i++)
            {
                store.Credit("soft_currency", 7);
                store.Give("hard_currency", 1);
                database.CommitIfDue();
            }
            database.Flush();
            Assert.Contains("disk full", database.WriteFailure ?? "");
            Assert.Null(database.StopReason);

            File.Delete(filler);
            Assert.True(database.Retry(), "the held saves were not written once there was room");
            Assert.Null(database.WriteFailure);
        }
        using var again = GameSession.Open(Data, config);
        again.Profile.Store.Initialize(new PaymentAssets());
        Assert.Equal((coins + 40 * 7, gems + 40), (again.Profile.Store.GetBalance("soft_currency"), again.Profile.Store.GetBalance("hard_currency")));
    }

    [Fact]
    public void StateAndScoresReadAProfileInPlayAndAKilledGamesJournalWithoutChangingAFile()
    {
        using (var session = GameSession.Open(Data, Path.Combine(_folder, "config")))
        {
            session.Profile.Store.Initialize(new PaymentAssets());
            session.Profile.Store.Give("soft_currency", SavedCoins);
            new HighScoreTable(session.Profile.Database).Add("Levels/morvik", 12345, new DateTimeOffset(2026, 12, 24, 18, 30, 0, TimeSpan.Zero));
            Assert.True(File.Exists(Path.Combine(Data, ProfileDatabase.FileName + "-wal")), "the game in play keeps no journal");
            AssertReadsUnchanged(Snapshot());

            // A killed game leaves its journal and shared memory; a start on a full disk, a shared-memory file of three bytes.
            var killed = Path.Combine(_folder, "killed");
            Directory.CreateDirectory(killed);
            foreach (var file in Directory.GetFiles(Data, ProfileDatabase.FileName + "*"))
            {
                File.Copy(file, Path.Combine(killed, Path.GetFileName(file)));
            }
            File.WriteAllBytes(Path.Combine(killed, ProfileDatabase.FileName + "-shm"), [0, 0, 0]);
            AssertReadsUnchanged(Snapshot(killed), killed);
        }
    }

    /// <summary>State and scores show the saved coins and score, and leave the folder's files as they were, byte for byte.</summary>
    private void AssertReadsUnchanged(string before, string? folder = null)
    {
        folder ??= Data;
        var state = FliporaProcess.Run(folder, ["state"]);
        Assert.True(state.Exit == 0, state.Errors);
        Assert.Equal(SavedCoins, (int)JsonNode.Parse(state.Output)!["balances"]!["soft_currency"]!);
        var scores = FliporaProcess.Run(folder, ["scores"]);
        Assert.True(scores.Exit == 0, scores.Errors);
        Assert.Contains("Table 1 - Deep Sea", scores.Output);
        Assert.Contains("12,345", scores.Output);
        Assert.Equal(before, Snapshot(folder));
    }

    [Fact]
    public void ScoresTakesTheDataFolderRulesOfState()
    {
        var scores = FliporaProcess.Run(Data, ["scores", "--data-dir", ""], dataDirFirst: true);

        Assert.Equal(2, scores.Exit);
        Assert.Contains("--data-dir needs the name of a folder", scores.Errors);
    }

    private void WriteProfile()
    {
        Directory.CreateDirectory(Data);
        using var database = new ProfileDatabase(Path.Combine(Data, ProfileDatabase.FileName));
        using var store = new LocalVirtualGoodsStore(database);
        store.Initialize(new PaymentAssets());
        store.Give("soft_currency", SavedCoins);
        new HighScoreTable(database).Add("Levels/morvik", 12345, new DateTimeOffset(2026, 12, 24, 18, 30, 0, TimeSpan.Zero));
    }

    private bool MakeImmutable(string path)
    {
        if (!Run("chattr", "+i", path))
        {
            output.WriteLine($"not run on this machine: chattr +i {path} failed (it needs root and a file system with immutable files)");
            return false;
        }
        _immutable.Add(path);
        return true;
    }

    private static bool Run(string program, params string[] arguments) => Exit(program, arguments) == 0;

    private static int Exit(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        process.WaitForExit();
        return process.ExitCode;
    }

    // The lock file of a game in play cannot be opened to be read; it holds nothing, so its length stands for its bytes.
    private string Snapshot(string? folder = null) => string.Join("\n", Directory.GetFileSystemEntries(folder ?? Data).Order().Select(path =>
        !File.Exists(path) ? Path.GetFileName(path) + "/"
        : Path.GetFileName(path) == ProfileLock.FileName ? $"{ProfileLock.FileName} {new FileInfo(path).Length} bytes"
        : $"{Path.GetFileName(path)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)))}"));
}
