/*
 * Plays a first start, stores known values and restarts the game with a callback that damages the
 * profile file in between. The callbacks overwrite pages with Trash, empty the file, or alter its
 * tables through Sql. Each test then reads the popup's message and the game state to see what
 * survived and what the player is told.
 */
using System.Text;
using Flipora.Engine.Storage;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Screens;

namespace Flipora.Game.Tests.State;

/// <summary>A player's profile damaged between two starts: what still reads is kept, and the start screen says so.</summary>
public sealed class DamagedProfileTests : IDisposable
{
    private readonly GameRun _run = new();

    public DamagedProfileTests()
    {
        _run.Press("AcceptButton");
        // Tops the balance up to exactly 19,861, whatever the start has given, so that later sums
        // are known.
        PaymentsScript.Instance.AddSoftCurrency(19_861 - _run.State.SoftCurrency);
        // Other saved entries, enough to fill pages of their own.
        for (var i = 0; i < 200; i++)
        {
            // 200 entries of 300 characters come to 60,000 bytes, more than 14 pages of 4,096, so
            // a page from their middle can be lost without the balances.
            _run.Session.Profile.Preferences.Set($"note{i:000}", new string('n', 300));
        }
    }

    public void Dispose() => _run.Dispose();

    private string Message => _run.View<InfoPopupView>(ScreenIds.InfoPopup).Message!.Value;

    [Fact]
    public void ADamagedPageLosesOnlyItsOwnEntriesAndTheStartScreenSaysWhatWasRestored()
    {
        _run.Restart(folder => Trash(Path.Combine(folder, ProfileDatabase.FileName), "note100"));

        Assert.Equal(ScreenIds.InfoPopup, _run.TopScreen);
        Assert.DoesNotContain(ScreenIds.PrivacyPolicyPopup, _run.OpenPopups);
        // No game has ended yet, so the start gave its 100 coins again; the gems were given once.
        Assert.Equal(19_961, _run.State.SoftCurrency);
        Assert.Equal(5, _run.State.HardCurrency);
        Assert.True(_run.State.IsPrivacyPolicyAccepted);
        // The number of restored entries is left open, since it depends on how the entries fall
        // into pages.
        Assert.Matches(@"^Your saved game was damaged\. \d+ saved entries were restored; some could not be read\. The damaged file is kept as .+profile\.db\.damaged-\d{8}-\d{6}$", Message);

        _run.Press("InfoPopup/Panel/CloseButton");
        // Gives the popup time to close before the top screen is read.
        _run.Host.StepSeconds(1);
        Assert.Equal(ScreenIds.StartScreen, _run.TopScreen);
    }

    [Fact]
    public void AnEmptyProfileFileIsKeptAsideAndThePlayerToldThatANewGameBegins()
    {
        _run.Restart(folder =>
        {
            var file = Path.Combine(folder, ProfileDatabase.FileName);
            File.WriteAllBytes(file, []);
            // The write-ahead log goes too, so that no saved pages remain beside the empty file.
            // File.Delete does nothing if there is no log.
            File.Delete(file + "-wal");
        });

        Assert.Equal(ScreenIds.InfoPopup, _run.TopScreen);
        // The acceptance was lost with the rest, so the policy is asked for again, beneath the
        // message.
        Assert.Contains(ScreenIds.PrivacyPolicyPopup, _run.OpenPopups);
        Assert.StartsWith("Your saved game was damaged and nothing in it could be read, so a new one has been started.", Message);
        Assert.Equal(100, _run.State.SoftCurrency);
    }

    [Fact]
    public void BalancesThatAreNotWholeNumbersOfZeroOrMoreAreKeptAsideAndThePlayerToldWhichOnes()
    {
        // SQLite stores text in a number column unless the table is strict, so both values really
        // reach the file.
        _run.Restart(folder => Sql(folder,
            "UPDATE balances SET balance = 'lots' WHERE item_id = 'soft_currency'; UPDATE balances SET balance = -5 WHERE item_id = 'hard_currency';"));

        Assert.Equal(ScreenIds.InfoPopup, _run.TopScreen);
        // The items come in order of their ids; text is quoted and a number is not.
        Assert.Equal("Some saved balances could not be read and count as 0: hard_currency = -5, soft_currency = \"lots\". " +
            "The values are kept in the saved game's table balances_unreadable.", Message);
        // The unreadable balance counts as 0, and the gems of a first start are not given a second
        // time.
        Assert.Equal(0, _run.State.HardCurrency);
        var kept = _run.Session.Profile.Database.Connection.CreateCommand();
        // The inner query sorts the rows, so the joined text has a known order.
        kept.CommandText = "SELECT group_concat(item_id || '=' || balance, ' ') FROM (SELECT * FROM balances_unreadable ORDER BY item_id)";
        Assert.Equal("hard_currency=-5 soft_currency=lots", kept.ExecuteScalar());
    }

    [Fact]
    public void AMissingBalancesTableIsToldNotTakenForANewProfile()
    {
        _run.Restart(folder => Sql(folder, "DROP TABLE balances;"));

        Assert.Equal(ScreenIds.InfoPopup, _run.TopScreen);
        Assert.Equal("The saved game had no coin, gem or upgrade balances; they start again from nothing.", Message);
        // The acceptance is kept apart from the balances and survives the loss of their table.
        Assert.True(_run.State.IsPrivacyPolicyAccepted);
    }

    private static void Sql(string folder, string sql)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // stay open while the game starts again.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, ProfileDatabase.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Overwrites every page of the file that holds the text (free pages may keep old copies of it).</summary>
    private static void Trash(string file, string text)
    {
        var bytes = File.ReadAllBytes(file);
        var marker = Encoding.UTF8.GetBytes(text);
        var pages = 0;
        // Steps by pages of 4,096 bytes. The file length must be a multiple of that, or the last
        // slice would be out of range.
        for (var page = 0; page < bytes.Length; page += 4096)
        {
            if (bytes.AsSpan(page, 4096).IndexOf(marker) < 0)
            {
                continue;
            }
            pages++;
            for (var i = 0; i < 4096; i++)
            {
                // Overwrites the page from its header on, leaving nothing of it readable. The cast
                // wraps at 256: i = 7 gives 270, stored as 14.
                bytes[page + i] = (byte)(i * 37 + 11);
            }
        }
        // Without a hit the file would be intact and the test would prove nothing.
        Assert.True(pages > 0, $"{text} is not in the file");
        File.WriteAllBytes(file, bytes);
    }
}
