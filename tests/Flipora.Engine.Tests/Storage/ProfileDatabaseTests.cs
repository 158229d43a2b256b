/*
 * Checks what ProfileDatabase does when the file at its path is damaged, empty, locked or
 * impossible to open. The tests build a profile through a store, close it, spoil the bytes on disk
 * with Overwrite or Patch or put something else in its place, and then open a store again, which
 * is where detection and recovery happen. The outcome is read from DamagedFileMovedTo,
 * IsPersistent and Notice, from the collected warnings and from the files left in the folder.
 * Damaged files are moved aside and replaced, while a file that is merely locked or can't be
 * opened stays put and the run goes on without saving.
 */
using Flipora.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Flipora.Engine.Tests.Storage;

public sealed class ProfileDatabaseTests : IDisposable
{
    /// <summary>
    /// A fixed time makes the names of files moved aside predictable: they end in 101500, for
    /// 10:15:00.
    /// </summary>
    private static readonly TimeProvider Clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 10, 15, 0, TimeSpan.Zero));

    private readonly TempDirectory _temp = new();
    private readonly List<string> _warnings = new();
    private readonly string _path;

    public ProfileDatabaseTests() => _path = _temp.File(ProfileDatabase.FileName);

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The store owns the database, so disposing the store closes the file too and a test can read
    /// or overwrite it right after the using block.
    /// </summary>
    private PreferencesStore OpenStore() => new(new ProfileDatabase(_path, _warnings.Add, Clock), ownsDatabase: true);

    /// <summary>A real profile with enough rows to span several pages, closed cleanly.</summary>
    private void WriteHealthyProfile()
    {
        using var store = OpenStore();
        for (var i = 0; i < 200; i++)
        {
            // The letters go round with i % 26: key001 holds 300 times b, and key100, with 100 %
            // 26 = 22, holds w. The damage test relies on both.
            store.Set($"key{i:000}", new string((char)('a' + i % 26), 300));
        }
    }

    private static long PageHolding(string path, string text)
    {
        var offset = File.ReadAllBytes(path).AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(text));
        Assert.True(offset >= 0, $"{text} is not in the file");
        // Integer division rounds down to the start of the page, so offset 10000 gives 8192.
        return offset / 4096 * 4096;
    }

    /// <summary>
    /// The junk is computed from the index, so each run does exactly the same damage.
    /// </summary>
    private static void Overwrite(string path, long offset, int count) =>
        Patch(path, offset, Enumerable.Range(0, count).Select(i => (byte)(i * 37 + 11)).ToArray());

    private static void Patch(string path, long offset, byte[] bytes)
    {
        // OpenWrite doesn't truncate, so a patch within the file changes just those bytes and
        // leaves the length as it was.
        using var file = File.OpenWrite(path);
        file.Position = offset;
        file.Write(bytes);
    }

    // garbage and header: not a database; page: SQLite reports corruption; freelist: only the check notices.
    public static TheoryData<string> Damage => new() { "garbage", "header", "page", "freelist" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_with_its_companions_and_a_fresh_store_works(string damage)
    {
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(_path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
                break;
            case "header":
                WriteHealthyProfile();
                // The first 16 bytes are the signature by which SQLite recognises its own files.
                Overwrite(_path, 0, 16);
                break;
            case "page":
                // The schema on page 1 stays intact; a page of the table's rows behind it is trashed.
                WriteHealthyProfile();
                // The letters after the key make the search match a place where key and value
                // stand side by side, not one where the key is stored alone.
                Overwrite(_path, PageHolding(_path, "key100" + new string('w', 20)), 4096);
                break;
            case "freelist":
                WriteHealthyProfile();
                // Bytes 36 to 39 of the SQLite header count the free pages, high byte first.
                // Claiming five of them touches no row, so all 200 can still be read.
                Patch(_path, 36, [0, 0, 0, 5]);
                break;
        }
        // Written once the profile is closed, so these companions lie beside the damaged file when
        // it is next opened and have to move with it.
        File.WriteAllText(_path + "-wal", "stale wal");
        File.WriteAllText(_path + "-shm", "stale shm");
        // Taken after the damage, to show later that the file set aside is the damaged one, byte
        // for byte.
        var original = File.ReadAllBytes(_path);
        _warnings.Clear();

        var asideName = _path + ".damaged-20261223-101500";
        using (var store = OpenStore())
        {
            Assert.Equal(asideName, store.Database.DamagedFileMovedTo);
            Assert.True(store.Database.IsPersistent);
            // Every row that still reads comes over; a trashed page takes only its own rows with it.
            var restored = store.All().Count;
            switch (damage)
            {
                case "garbage" or "header":
                    Assert.Equal(0, restored);
                    Assert.Equal($"Your saved game was damaged and nothing in it could be read, so a new one has been started. The damaged file is kept as {asideName}", store.Database.Notice);
                    break;
                case "page":
                    // A page of 4096 bytes holds at most 13 rows of a little over 300 bytes, so
                    // about 187 should survive. The range is wider than that, but its top of 199
                    // demands that at least one row is lost.
                    Assert.InRange(restored, 150, 199);
                    Assert.Equal($"Your saved game was damaged. {restored} saved entries were restored; some could not be read. The damaged file is kept as {asideName}", store.Database.Notice);
                    break;
                case "freelist":
                    Assert.Equal(200, restored);
                    Assert.Equal(new string('b', 300), store.Get("key001"));
                    Assert.Equal($"Your saved game was damaged. 200 saved entries were restored. The damaged file is kept as {asideName}", store.Database.Notice);
                    break;
            }
            store.Set("GameState", "fresh");
        }

        var warning = Assert.Single(_warnings);
        // The space after the path matters: the name of the file set aside begins with the same
        // path, so without the space that name alone would satisfy the check.
        Assert.Contains(_path + " ", warning);
        Assert.Contains(asideName, warning);
        Assert.Equal(original, File.ReadAllBytes(asideName));
        Assert.Equal("stale wal", File.ReadAllText(asideName + "-wal"));
        // SQLite rebuilds the shared-memory index on opening; only the WAL carries data.
        Assert.True(File.Exists(asideName + "-shm"));

        _warnings.Clear();
        using (var store = OpenStore())
        {
            // The replacement has to be a sound file on disk: this second open moves nothing and
            // finds the row written above.
            Assert.Null(store.Database.DamagedFileMovedTo);
            Assert.Equal("fresh", store.Get("GameState"));
        }
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_second_damage_in_the_same_second_keeps_the_first_copy()
    {
        File.WriteAllText(_path, "first garbage, long enough to be more than nothing at all");
        // Opening is what moves the file aside. It also leaves a new database at the path, which
        // the next line replaces with garbage.
        using (OpenStore()) { }
        File.WriteAllText(_path, "second garbage, long enough to be more than nothing at all");
        using (var store = OpenStore())
        {
            // With the clock standing still both files get the same timestamp, so the second needs
            // the suffix -2 to avoid landing on the first.
            Assert.Equal(_path + ".damaged-20261223-101500-2", store.Database.DamagedFileMovedTo);
        }

        Assert.StartsWith("first", File.ReadAllText(_path + ".damaged-20261223-101500"));
        Assert.StartsWith("second", File.ReadAllText(_path + ".damaged-20261223-101500-2"));
    }

    [Fact]
    public void An_empty_file_is_kept_aside_as_damaged_and_the_player_told()
    {
        // A profile that was written once is never empty: an empty one lost its contents.
        File.WriteAllBytes(_path, []);

        // SQLite takes a file of zero length for a new database and reports no error, so this case
        // has to be noticed by a check of its own.
        using (var store = OpenStore())
        {
            Assert.Equal(_path + ".damaged-20261223-101500", store.Database.DamagedFileMovedTo);
            Assert.StartsWith("Your saved game was damaged and nothing in it could be read", store.Database.Notice);
            store.Set("k", "v");
        }
        Assert.Contains("the file is empty", Assert.Single(_warnings));
        using (var store = OpenStore())
        {
            Assert.Equal("v", store.Get("k"));
        }
    }

    [Fact]
    public void A_journal_of_garbage_beside_a_good_file_loses_nothing_that_was_committed()
    {
        WriteHealthyProfile();
        // SQLite checks the header and checksums of a write-ahead log and ignores content that
        // doesn't fit. The clean close above has already put the 200 rows in the main file, so
        // none of them depends on this log.
        File.WriteAllBytes(_path + "-wal", Enumerable.Range(0, 9000).Select(i => (byte)(i * 13)).ToArray());
        _warnings.Clear();

        using (var store = OpenStore())
        {
            Assert.Null(store.Database.DamagedFileMovedTo);
            Assert.Equal(200, store.All().Count);
        }
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_alone_and_the_run_goes_on_in_memory()
    {
        // Not damage: moving it aside would throw away something that is not ours to judge.
        Directory.CreateDirectory(_path);
        // A folder stands at the database's path, so SQLite can't open it. The file inside shows
        // afterwards whether the folder was left alone.
        File.WriteAllText(Path.Combine(_path, "keep.txt"), "kept");

        using (var store = OpenStore())
        {
            Assert.False(store.Database.IsPersistent);
            // Without a file the store still has to answer reads and writes for as long as it is
            // open.
            store.Set("k", "v");
            Assert.Equal("v", store.Get("k"));
        }

        var warning = Assert.Single(_warnings);
        Assert.Contains(_path, warning);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_path, "keep.txt")));
        Assert.Empty(Directory.GetFileSystemEntries(_temp.Path, "*.damaged-*"));
    }

    [Fact]
    public void A_busy_database_is_not_mistaken_for_a_damaged_one()
    {
        WriteHealthyProfile();
        // Another process holds the write lock while we open: a locked file must survive untouched.
        using var holder = new SqliteConnection($"Data Source={_path};Pooling=False;Default Timeout=1");
        holder.Open();
        using var exclusive = holder.CreateCommand();
        // The locking mode matters: in WAL mode BEGIN EXCLUSIVE alone still lets other connections
        // read.
        exclusive.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE;";
        exclusive.ExecuteNonQuery();
        _warnings.Clear();

        // Started before the store is opened, because the wait for the lock happens during the
        // open. The holder keeps its lock to the end of the method, so waiting longer would not
        // help.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        using (var store = OpenStore())
        {
            Assert.False(store.Database.IsPersistent);
            // It waits a moment for the lock before it gives up, and the player is told why nothing is saved.
            Assert.InRange(waited.Elapsed.TotalSeconds, 1.5, 10);
            Assert.Equal($"Your saved game at {_path} is locked by another program, so nothing of this game will be saved. " +
                "Close that program and start the game again.", store.Database.Notice);
        }

        Assert.Single(_warnings);
        Assert.Empty(Directory.GetFileSystemEntries(_temp.Path, "*.damaged-*"));
    }
}
