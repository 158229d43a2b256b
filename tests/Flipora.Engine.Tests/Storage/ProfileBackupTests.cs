/*
 * Drives ProfileDatabase with a clock the tests set by hand, because the names of the copies and
 * the gap between them follow that clock. Save opens a store, writes one key, may ask KeepGoodCopy
 * for a copy and closes the store again, so the next step can work on the plain file. Trash and
 * TrashPrefs then overwrite whole pages of 4096 bytes, and opening the store once more sets off
 * the recovery.
 */
using System.Text;
using Flipora.Engine.Storage;

namespace Flipora.Engine.Tests.Storage;

/// <summary>The good copies kept beside the profile, and a damaged profile brought back from them.</summary>
public sealed class ProfileBackupTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 15, 0, TimeSpan.Zero);

    private readonly TempDirectory _temp = new();
    private readonly SettableClock _clock = new() { Now = Start };
    private readonly string _path;

    public ProfileBackupTests() => _path = _temp.File(ProfileDatabase.FileName);

    public void Dispose() => _temp.Dispose();

    private sealed class SettableClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; }

        public override DateTimeOffset GetUtcNow() => Now;

        /// <summary>
        /// UTC as the local zone keeps the times in names and notices the same on every machine.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private PreferencesStore OpenStore() => new(new ProfileDatabase(_path, _ => { }, _clock), ownsDatabase: true);

    /// <summary>
    /// The names end in a timestamp of fixed width, so sorting by name puts the oldest first and
    /// [^1] is the newest.
    /// </summary>
    private string[] Backups() => Directory.GetFiles(_temp.Path, "profile.db.backup-*").Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>Sets the key, and keeps a copy at the given minute after the start when one is given.</summary>
    private void Save(string key, int? copyAtMinute)
    {
        using var store = OpenStore();
        // The run of v before the key gives Trash a marker that matches the value and not the key
        // on its own.
        store.Set(key, new string('v', 200) + key);
        // Without a minute the clock stays where the last Save left it.
        if (copyAtMinute is { } minute)
        {
            _clock.Now = Start.AddMinutes(minute);
            store.Database.KeepGoodCopy();
        }
    }

    [Fact]
    public void A_copy_is_kept_at_most_once_a_minute_and_only_the_newest_three()
    {
        using (var store = OpenStore())
        {
            // Copies are due at 0, 60, 125, 190 and 260 seconds; 30 and 59 come less than a minute
            // after the first. Of these five the last three stay: 10:17:05, 10:18:10 and 10:19:20.
            foreach (var seconds in new[] { 0, 30, 59, 60, 125, 190, 260 })
            {
                _clock.Now = Start.AddSeconds(seconds);
                store.Set("at", seconds.ToString());
                store.Database.KeepGoodCopy();
            }
        }

        Assert.Equal(["profile.db.backup-20261223-101705", "profile.db.backup-20261223-101810", "profile.db.backup-20261223-101920"], Backups());
        Assert.Empty(Directory.GetFiles(_temp.Path, "*-new*"));
    }

    [Fact]
    public void A_damaged_profile_comes_back_from_the_newest_good_copy_and_the_whole_saves_after_it()
    {
        Save("first", copyAtMinute: 0);
        Save("second", copyAtMinute: 1);
        Save("third", copyAtMinute: null);
        // The newest copy rotted on the disk as well: the one before it is used.
        var newest = Path.Combine(_temp.Path, Backups()[^1]);
        Trash(newest, "second");
        TrashPrefs(_path);

        using var store = OpenStore();

        // The value of first is in the copy from minute 0. The other two were saved after it, so
        // they have to come from what the damaged file still holds outside the trashed page.
        Assert.Equal(new string('v', 200) + "first", store.Get("first"));
        Assert.Equal(new string('v', 200) + "second", store.Get("second"));
        Assert.Equal(new string('v', 200) + "third", store.Get("third"));
        Assert.Matches("^Your saved game was damaged. It was restored from the copy kept on 23 December 2026, 10:15, and 2 later saves were " +
            "recovered from the damaged file. The damaged file is kept as .+profile\\.db\\.damaged-20261223-101600$", store.Database.Notice);
    }

    /// <summary>Overwrites the page of the prefs table (not its log, which names the same values).</summary>
    private static void TrashPrefs(string file)
    {
        long root;
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'prefs'";
            root = (long)command.ExecuteScalar()!;
        }
        var bytes = File.ReadAllBytes(file);
        // SQLite numbers its pages from 1, so page 2 begins at byte 4096. The three short rows fit
        // on the root page itself, so filling it takes the whole table.
        bytes.AsSpan((int)(root - 1) * 4096, 4096).Fill(0x5A);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>Overwrites the pages of the file that hold the text.</summary>
    private static void Trash(string file, string text)
    {
        var bytes = File.ReadAllBytes(file);
        var marker = Encoding.UTF8.GetBytes(new string('v', 20) + text);
        var pages = 0;
        for (var page = 0; page < bytes.Length; page += 4096)
        {
            if (bytes.AsSpan(page, 4096).IndexOf(marker) >= 0)
            {
                pages++;
                bytes.AsSpan(page, 4096).Fill(0x5A);
            }
        }
        // Stops here if nothing was hit, as the test would otherwise go on with an intact copy and
        // fail far from the cause.
        Assert.True(pages > 0, $"{text} is not in {file}");
        File.WriteAllBytes(file, bytes);
    }
}
