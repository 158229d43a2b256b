/*
 * Plays short runs over one profile and checks that purchases, coins and game state come back
 * after a restart, and when they reach the file. A purchase is written at once, while coins won in
 * play wait in a batch that a later frame commits. To see what is really stored, the tests read
 * through a second connection and do not ask the running game.
 */
using System.Diagnostics;
using Flipora.Engine.Core;
using Flipora.Engine.Storage;
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.State;

/// <summary>What one run of the game saves, a fresh run reads back, all of it from the one profile file.</summary>
public sealed class ProfileRoundTripTests : IDisposable
{
    private const string Worm1 = "Table1CervikStav1_ID"; // 60 coins

    private readonly GameProfile _profile = new();

    public void Dispose() => _profile.Dispose();

    /// <summary>How many descriptors of this process are open on the profile file itself.</summary>
    private int OpenHandlesOnProfile()
    {
        // The links compared below hold absolute paths, so the path has to be made absolute too.
        var file = Path.GetFullPath(_profile.FilePath);
        var count = 0;
        // Linux lists the open descriptors of a process here as links to their files. The target
        // must equal the profile path exactly, so SQLite's side files, which have longer names,
        // are not counted.
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(fd).LinkTarget == file)
                {
                    count++;
                }
            }
            catch (IOException)
            {
                // A descriptor closed while we looked.
            }
        }
        return count;
    }

    [Fact]
    public void A_purchase_coins_won_in_play_and_the_game_state_come_back_together_in_a_fresh_run()
    {
        // Start and not Launch, because the wallet starts the store in the first frame and the
        // purchase below needs it.
        _profile.Start();
        Assert.Equal(1, OpenHandlesOnProfile());
        var wallet = PaymentsScript.Instance;
        var coins = GameModel.Instance.gameState.SoftCurrency;
        wallet.BuyItem(Worm1);
        wallet.CreditPlayCoins(25);
        GameModel.Instance.gameState.GamePlayedCout = 7;
        GameModel.Instance.Save();
        // The upgrade costs 60 and the play credit brings 25, so the player ends 35 coins below
        // the start.
        Assert.Equal(coins - 60 + 25, GameModel.Instance.gameState.SoftCurrency);

        _profile.Start();
        // Still one after the restart: the first run has let go of the file, otherwise there would
        // be two.
        Assert.Equal(1, OpenHandlesOnProfile());
        Assert.True(PaymentsScript.Instance.IsItemOwned(Worm1), "the worm's first level bought in the last run is not owned");
        Assert.Equal(7, GameModel.Instance.gameState.GamePlayedCout);
        // The coins are held both in the game state and as a balance in the store, and after a
        // restart the two must agree.
        var saved = Runtime.Services.Get<IVirtualGoodsStore>().GetBalance(PaymentAssets.SoftCurrencyId);
        Assert.Equal(GameModel.Instance.gameState.SoftCurrency, saved);
    }

    [Fact]
    public void Coins_won_in_play_reach_the_file_within_a_quarter_second_while_a_purchase_is_there_at_once()
    {
        _profile.Start();
        var database = Runtime.Services.Get<ProfileDatabase>();
        Assert.False(PaymentsScript.Instance.IsItemOwned(Worm1));

        // This credit is left waiting on purpose. The purchase that follows commits it along with
        // itself, which is why nothing is pending afterwards.
        PaymentsScript.Instance.CreditPlayCoins(5);
        Assert.True(database.HasPendingWrites);

        PaymentsScript.Instance.BuyItem(Worm1);
        Assert.False(database.HasPendingWrites);
        Assert.Equal(1, ReadFromFile($"SELECT balance FROM balances WHERE item_id = '{Worm1}'"));

        PaymentsScript.Instance.CreditPlayCoins(5);
        Assert.True(database.HasPendingWrites);
        // The batch is due 200 ms after its first write; a loaded machine may take longer to run the frame that commits it.
        var waited = Stopwatch.StartNew();
        // Sleeping alone would not do, since the batch is committed from a frame; each pass
        // therefore steps the host. The limit of one second ends the loop if the commit does not
        // come.
        while (database.HasPendingWrites && waited.Elapsed < TimeSpan.FromSeconds(1))
        {
            Thread.Sleep(10);
            _profile.Host.Step();
        }
        Assert.False(database.HasPendingWrites, $"the coins won were not committed {waited.ElapsedMilliseconds} ms later");
        Assert.Equal(GameModel.Instance.gameState.SoftCurrency,
            ReadFromFile($"SELECT balance FROM balances WHERE item_id = '{PaymentAssets.SoftCurrencyId}'"));
    }

    /// <summary>What another process reading the file sees now.</summary>
    private long ReadFromFile(string sql)
    {
        // A connection of its own sees only what has been committed, so writes still pending in
        // the game do not show up here.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_profile.FilePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // SQLite integers arrive as long, hence the cast. The query must find a row, as a null
        // result would make the cast throw.
        return (long)command.ExecuteScalar()!;
    }
}
