using Flipora.Engine.Storage;
using Flipora.Game.Upgrades;
using Flipora.Services.Store;

namespace Flipora.Game.Tests.Economy;

/// <summary>
/// Two games on one profile, the second past the lock file: the game playing keeps it, the one started after it writes nothing,
/// and a claim no game keeps alive is taken over.
/// </summary>
public sealed class TwoGamesOnOneProfileTests : IDisposable
{
    private const string Coins = "soft_currency";
    private const string Bell2 = "Table1ZvonecStav2_ID"; // 120 coins

    // Process 1 always runs: the claim stands in for one of another game in play.
    private const string AnotherProcess = "UPDATE profile_writer SET pid = 1, started = {started of process 1}";

    private readonly ProfileDatabaseFixture _db = new();

    public void Dispose()
    {
        foreach (var item in _opened)
        {
            item.Dispose();
        }
        _db.Dispose();
    }

    [Fact]
    public void AGameStartedWhileAnotherPlaysOnTheProfileStopsBeforeWritingAndTheFirstPlaysOn()
    {
        var (first, firstDatabase) = Open();
        first.Give(Coins, 500);
        first.Buy(Bell2);
        // A game in this process is not a second game: the first one's claim is made another process's.
        Execute(AnotherProcess);
        var claim = Claim();
        var journal = new FileInfo(_db.Path + "-wal").Length;

        var refused = Assert.Throws<ProfilePlayedOnException>(() => new ProfileDatabase(_db.Path));
        Assert.Contains("another game is playing on the profile in " + System.IO.Path.GetDirectoryName(_db.Path), refused.Message);
        // Not even its claim reached the file.
        Assert.Equal(claim, Claim());
        Assert.Equal(journal, new FileInfo(_db.Path + "-wal").Length);

        first.Give(Coins, 1000);
        first.Take(Bell2, 1);
        Assert.Null(firstDatabase.StopReason);
        Assert.Equal(1380, _db.SavedBalance(Coins));
        Assert.Equal(0, _db.SavedBalance(Bell2));
    }

    [Theory]
    [InlineData("renewed a minute ago", AnotherProcess + "; UPDATE profile_writer SET renewed = renewed - 60000")]
    [InlineData("renewed a minute ahead (a clock set back)", AnotherProcess + "; UPDATE profile_writer SET renewed = renewed + 60000")]
    [InlineData("held by a process that is gone", "UPDATE profile_writer SET pid = 2147483000")]
    [InlineData("held by an earlier open in this process", "")]
    [InlineData("written by an earlier build", "DROP TABLE profile_writer; CREATE TABLE profile_writer(id INTEGER PRIMARY KEY CHECK (id = 1), token TEXT NOT NULL); " +
        "INSERT INTO profile_writer VALUES(1, 'earlier')")]
    public void AStaleClaimIsTakenOverAndTheGameThatHeldItStopsSaving(string _, string ageClaim)
    {
        var (first, firstDatabase) = Open();
        first.Give(Coins, 500);
        if (ageClaim.Length > 0)
        {
            Execute(ageClaim);
        }

        var (second, secondDatabase) = Open();
        second.Give(Coins, 20);
        first.Give(Coins, 1000);

        Assert.Null(secondDatabase.StopReason);
        Assert.Equal("another game has opened the profile since this one started", firstDatabase.StopReason);
        Assert.Equal(520, _db.SavedBalance(Coins));
    }

    [Fact]
    public void AnEarlierBuildsClaimAndCheckStillWorkOnTheRowThisBuildWrites()
    {
        var (store, database) = Open();
        store.Give(Coins, 5);
        // What an earlier build runs when it opens the profile, then in every write transaction.
        _db.Execute("CREATE TABLE IF NOT EXISTS main.profile_writer(id INTEGER PRIMARY KEY CHECK (id = 1), token TEXT NOT NULL);" +
            "INSERT OR REPLACE INTO main.profile_writer(id, token) VALUES(1, 'earlier')");
        using var side = _db.OpenSideConnection();
        using var check = side.CreateCommand();
        check.CommandText = "SELECT count(*) FROM main.profile_writer WHERE id = 1 AND token = 'earlier'";
        Assert.Equal(1L, check.ExecuteScalar());

        store.Give(Coins, 5);
        Assert.Equal("another game has opened the profile since this one started", database.StopReason);
        Assert.Equal(5, _db.SavedBalance(Coins));
    }

    private void Execute(string sql)
    {
        using var init = System.Diagnostics.Process.GetProcessById(1);
        var started = new DateTimeOffset(init.StartTime.ToUniversalTime()).ToUnixTimeMilliseconds();
        _db.Execute(sql.Replace("{started of process 1}", started.ToString()));
    }

    private string Claim()
    {
        using var side = _db.OpenSideConnection();
        using var read = side.CreateCommand();
        read.CommandText = "SELECT token || ' ' || renewed || ' ' || pid FROM profile_writer";
        return (string)read.ExecuteScalar()!;
    }

    [Theory]
    [InlineData("a charge of more than the file holds", 100, 0)]
    [InlineData("a good held once given again", 500, 1)]
    public void APurchaseTheSavedBalancesNoLongerAllowIsRolledBackWholeAndStopsTheSaving(string _, int savedCoins, int savedGood)
    {
        var (store, database) = Open();
        store.Give(Coins, 500);
        // Another program (an older build knows no writer row) changes the file under the game, which holds 500 coins and no bell.
        _db.Execute($"UPDATE balances SET balance = {savedCoins} WHERE item_id = '{Coins}'");
        _db.Execute($"INSERT INTO balances VALUES('{Bell2}', {savedGood})");

        store.Buy(Bell2);

        Assert.Equal("a saved balance was changed by another program while this game ran", database.StopReason);
        Assert.Equal(savedCoins, _db.SavedBalance(Coins));
        Assert.Equal(savedGood, _db.SavedBalance(Bell2));
        // Nothing after it is saved either.
        store.Give(Coins, 7);
        Assert.Equal(savedCoins, _db.SavedBalance(Coins));
    }

    private readonly List<IDisposable> _opened = [];

    /// <summary>A game's store on the fixture's file, with the database under it.</summary>
    private (LocalVirtualGoodsStore Store, ProfileDatabase Database) Open()
    {
        var database = new ProfileDatabase(_db.Path);
        var store = new LocalVirtualGoodsStore(database);
        store.Initialize(new PaymentAssets());
        _opened.Insert(0, database);
        _opened.Insert(0, store);
        return (store, database);
    }
}
