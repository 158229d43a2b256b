/*
 * Checks what ProfileDatabase recovers from a damaged profile file. A test takes its own copy of
 * the shared fixture's profile, alters bytes or length while the database is closed, then calls
 * Open, which repairs on opening and returns a snapshot of balances, notice and moved-file path.
 * The snapshot is compared with the fixture's Saved or BackedUp balances, and in the sweep also
 * with the gem and level totals.
 */
using System.Text;
using Flipora.Engine.Storage;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Xunit.Abstractions;

namespace Flipora.Game.Tests.Durability;

/// <summary>
/// A profile of three games damaged in every way a disk or a crash can damage it, then opened: the player keeps every saved
/// balance, or at the least the backup's with whole later transactions on top; never a good without its charge.
/// </summary>
public sealed class DamagedProfileTableTests(ThreeGameProfile profile, ITestOutputHelper output) : IClassFixture<ThreeGameProfile>
{
    /// <summary>
    /// Byte offsets are computed from this, so it must match the profile's page size; otherwise the
    /// flips and the root-page arithmetic land in the wrong place.
    /// </summary>
    private const int Page = 4096;
    private const int FreeLevels = 62;
    private const int FirstRunGems = 5;

    /// <summary>
    /// Values read out before the database closes; a null Notice means that opening reported no
    /// damage.
    /// </summary>
    private sealed record Opened(Dictionary<string, long> Balances, string? Notice, bool Persistent, string? MovedTo);

    [Fact]
    public void EveryFlippedPageAndEveryTruncationKeepsTheSavedBalancesOrTheBackupsWithWholeLaterGames()
    {
        var file = Path.Combine(profile.Folder, ProfileDatabase.FileName);
        var pages = (int)(new FileInfo(file).Length / Page);
        var cases = new List<(string Name, Action<string> Damage)>();
        for (var page = 1; page <= pages; page++)
        {
            // The first byte of a page is its type (after the file header on page 1) or the number of the next page.
            var at = page == 1 ? 100 : (page - 1) * Page;
            // Pages count from 1, so page 3 is flipped at byte 8192; on page 1 the 100-byte file
            // header comes first.
            cases.Add(($"byte {at} of page {page} flipped", path => Flip(path, at)));
        }
        // Runs from an empty file to one page short of whole, so together with the flips an n-page
        // file yields 2n cases.
        for (var kept = 0; kept < pages; kept++)
        {
            // The damage runs after this loop has ended, when a captured loop variable would equal
            // the page count; a local inside the body keeps this case's own length.
            var length = kept * Page;
            cases.Add(($"cut to {kept} pages", path => Truncate(path, length)));
        }

        var full = 0;
        var partial = 0;
        var failures = new List<string>();
        foreach (var (name, damage) in cases)
        {
            var folder = profile.Copy();
            var path = Path.Combine(folder, ProfileDatabase.FileName);
            // Kept from before Open, to prove later that the file moved aside holds exactly the
            // damaged bytes.
            var damaged = Damage(path, damage);
            try
            {
                var opened = Open(path);
                AssertConsistent(opened.Balances);
                Assert.True(opened.Persistent, "the repaired profile is not saved to");
                // Silence is accepted only when nothing was lost: without a notice the balances
                // must equal the saved ones.
                if (opened.Notice is null)
                {
                    AssertSame(profile.Saved, opened.Balances, "an unnoticed damage");
                    full++;
                    output.WriteLine($"{name}: harmless, every balance kept");
                    continue;
                }
                Assert.StartsWith("Your saved game was damaged. It was restored from the copy kept on ", opened.Notice);
                Assert.Equal(damaged, File.ReadAllBytes(opened.MovedTo!));
                // The notice's wording picks the standard: if it admits a loss, the coins may lie
                // between backup and saved; otherwise all balances must match the saved ones.
                if (opened.Notice.Contains("could not be read", StringComparison.Ordinal) || opened.Notice.Contains("are lost", StringComparison.Ordinal))
                {
                    AssertBetweenBackupAndSaved(opened.Balances);
                    partial++;
                    output.WriteLine($"{name}: backup and part of the later games kept: {opened.Notice}");
                }
                else
                {
                    AssertSame(profile.Saved, opened.Balances, opened.Notice);
                    full++;
                    output.WriteLine($"{name}: restored whole: {opened.Notice}");
                }
            }
            catch (Exception e)
            {
                // Collected rather than thrown, so one run reports the failing cases together, by
                // name.
                failures.Add($"{name}: {e.Message}");
            }
        }
        output.WriteLine($"{cases.Count} damaged files: {full} kept every balance, {partial} kept the backup and part of the later games, {failures.Count} failed");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void AnEmptyFileIsRestoredFromTheBackupAndSaysTheLaterGamesCouldNotBeRead()
    {
        var path = Path.Combine(profile.Copy(), ProfileDatabase.FileName);
        // With zero bytes there is nothing later to salvage, so the backup's balances are
        // expected, not the saved ones.
        File.WriteAllBytes(path, []);

        var opened = Open(path);

        AssertSame(profile.BackedUp, opened.Balances, "an empty file");
        Assert.Matches("^Your saved game was damaged. It was restored from the copy kept on .+; anything saved after that could not be read. " +
            "The damaged file is kept as .+profile\\.db\\.damaged-\\d{8}-\\d{6}$", opened.Notice);
    }

    [Fact]
    public void ADamagedIndexIsRebuiltInPlaceAndNothingIsMovedOrLost()
    {
        var folder = profile.Copy();
        var path = Path.Combine(folder, ProfileDatabase.FileName);
        // A key inside the balances' index misspelt: the table still reads, every lookup by item would miss.
        var index = (int)(profile.RootPage("sqlite_autoindex_balances_1") - 1) * Page;
        var bytes = File.ReadAllBytes(path);
        var at = bytes.AsSpan(index, Page).IndexOf("soft_currency"u8);
        Assert.True(at >= 0, "soft_currency is not on the index's page");
        // Offset 5 is the first 'c' of soft_currency; 0x63 becomes 0x62, giving soft_burrency at
        // the same length, so the page's layout still holds.
        bytes[index + at + 5] ^= 0x01;
        File.WriteAllBytes(path, bytes);

        var opened = Open(path);

        // An index can be derived again from its table, so no restore and no notice are expected.
        Assert.Null(opened.Notice);
        AssertSame(profile.Saved, opened.Balances, "a rebuilt index");
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
        // Pooling is off so that disposing the connection really closes the file.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", check.ExecuteScalar());
    }

    [Fact]
    public void AMisspeltKeyInTheTableIsRestoredFromTheBackupNotWrittenIntoTheIndex()
    {
        var path = Path.Combine(profile.Copy(), ProfileDatabase.FileName);
        // The table's row misspelt: rebuilding the index from it would make "hird_currency" the player's gems.
        var table = (int)(profile.RootPage("balances") - 1) * Page;
        var bytes = File.ReadAllBytes(path);
        var at = bytes.AsSpan(table, Page).IndexOf("hard_currency"u8);
        Assert.True(at >= 0, "hard_currency is not on the table's page");
        // 'a' (0x61) becomes 'h' (0x68): the key changes, its length does not.
        bytes[table + at + 1] ^= 0x09;
        File.WriteAllBytes(path, bytes);

        var opened = Open(path);

        Assert.StartsWith("Your saved game was damaged. It was restored from the copy kept on ", opened.Notice);
        AssertSame(profile.Saved, opened.Balances, "a misspelt key");
    }

    [Fact]
    public void AMisspeltColumnInTheSchemaIsRestoredFromTheBackup()
    {
        var path = Path.Combine(profile.Copy(), ProfileDatabase.FileName);
        // The schema still parses, so the check passes; without its column the consent store would fail every start.
        var bytes = File.ReadAllBytes(path);
        var at = bytes.AsSpan(0, Page).IndexOf("given INTEGER"u8);
        Assert.True(at >= 0, "the consent table's column is not on the first page");
        // 'g' (0x67) becomes 'f' (0x66), so the schema now declares a column named fiven.
        bytes[at] ^= 0x01;
        File.WriteAllBytes(path, bytes);

        var opened = Open(path);

        Assert.StartsWith("Your saved game was damaged. It was restored from the copy kept on ", opened.Notice);
        AssertSame(profile.Saved, opened.Balances, "a misspelt column");
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var consent = connection.CreateCommand();
        consent.CommandText = "SELECT count(given) FROM consent";
        // The query throws if the column is missing, so merely running it is the check.
        consent.ExecuteScalar();
    }

    [Fact]
    public void AWalWithABadFrameKeepsTheTransactionsBeforeIt()
    {
        var path = Path.Combine(profile.Copy(), ProfileDatabase.FileName);
        // Closing the last connection normally checkpoints the WAL into the database and deletes
        // it, so checkpoint-on-close is switched off before this block ends.
        using (var database = new ProfileDatabase(path, _ => { }))
        {
            AddCoins(database, 10);
            AddCoins(database, 20);
            // Left in the WAL, as a crash leaves it.
            raw.sqlite3_db_config(database.Connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        }
        // Read only after the block above has closed the database, so that frames written at the
        // close are included.
        var wal = File.ReadAllBytes(path + "-wal");
        // The last frame is the claim the game gave up at its close (one page); the one before it is the second transaction's
        // commit: a bad checksum there ends the WAL before it.
        var frame = 24 + System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(wal.AsSpan(8));
        // A WAL frame is a 24-byte header plus one page, and the WAL header stores the page size
        // at byte 8. For 4096-byte pages a frame is 4120 bytes and the flipped byte lies 4220 from
        // the end: 100 bytes before the last frame, in the page data of the one before it, which
        // that frame's checksum covers.
        wal[^(100 + frame)] ^= 0xFF;
        File.WriteAllBytes(path + "-wal", wal);

        var opened = Open(path);

        Assert.Null(opened.Notice);
        // Only the first transaction survives: 10 coins more, not 30.
        Assert.Equal(profile.Saved["soft_currency"] + 10, opened.Balances["soft_currency"]);
        AssertConsistent(opened.Balances);
    }

    private static void AddCoins(ProfileDatabase database, int coins) => database.Durable(() =>
    {
        using var command = database.Connection.CreateCommand();
        command.CommandText = $"UPDATE balances SET balance = balance + {coins} WHERE item_id = 'soft_currency'";
        database.Write(command);
    });

    /// <summary>
    /// The record is filled before the database is disposed, so callers can then inspect the files
    /// or open their own connection.
    /// </summary>
    private static Opened Open(string path)
    {
        using var database = new ProfileDatabase(path, _ => { });
        return new Opened(ThreeGameProfile.Balances(database.Connection), database.Notice, database.IsPersistent, database.DamagedFileMovedTo);
    }

    private static byte[] Damage(string path, Action<string> damage)
    {
        damage(path);
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Reading moves the position on by one, so it is set again before the write. The offset must
    /// lie inside the file: at the end ReadByte gives -1 and the write would append a byte.
    /// </summary>
    private static void Flip(string path, long offset)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        file.Position = offset;
        var value = file.ReadByte();
        file.Position = offset;
        file.WriteByte((byte)(value ^ 0xFF));
    }

    private static void Truncate(string path, long length)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        file.SetLength(length);
    }

    /// <summary>
    /// Only coins are bounded on both sides. Other items need just be present, because a later
    /// purchase can lower the gems below the backup's figure.
    /// </summary>
    private void AssertBetweenBackupAndSaved(Dictionary<string, long> balances)
    {
        Assert.InRange(balances.GetValueOrDefault("soft_currency"), profile.BackedUp["soft_currency"], profile.Saved["soft_currency"]);
        foreach (var (item, balance) in profile.BackedUp)
        {
            Assert.True(balances.ContainsKey(item), $"{item} ({balance}) of the backup is missing");
        }
    }

    /// <summary>
    /// Compares over the keys of both sides, with -1 for a missing item, so a lost row differs from
    /// a stored zero and an extra row is caught too.
    /// </summary>
    private static void AssertSame(IReadOnlyDictionary<string, long> expected, Dictionary<string, long> actual, string after)
    {
        var differences = expected.Keys.Union(actual.Keys)
            .Where(item => expected.GetValueOrDefault(item, -1) != actual.GetValueOrDefault(item, -1))
            .Select(item => $"{item}: {expected.GetValueOrDefault(item, -1)} saved, {actual.GetValueOrDefault(item, -1)} kept")
            .ToList();
        Assert.True(differences.Count == 0, $"after {after}: {string.Join(", ", differences)}");
    }

    /// <summary>
    /// Gems held plus the price of the second chances owned must come to the first-run gift: with
    /// one second_chance_2, 3 held and 2 spent make 5. A missing item counts as zero.
    /// </summary>
    private static void AssertConsistent(Dictionary<string, long> balances)
    {
        long Balance(string id) => balances.GetValueOrDefault(id);
        var spent = Balance("second_chance_1") * 1 + Balance("second_chance_2") * 2 + Balance("second_chance_3") * 3;
        Assert.True(Balance("hard_currency") + spent == FirstRunGems, $"{Balance("hard_currency")} gems held and {spent} spent");
        // Counts the Table items with a positive balance, not the sum of their balances.
        var free = balances.Count(b => b.Key.StartsWith("Table", StringComparison.Ordinal) && b.Value > 0);
        Assert.True(free == FreeLevels, $"{free} free levels owned");
    }
}
