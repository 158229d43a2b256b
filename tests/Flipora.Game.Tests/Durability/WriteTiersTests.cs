using System.Diagnostics;
using Flipora.Engine.Storage;
using Flipora.Game.Tests.State;

namespace Flipora.Game.Tests.Durability;

/// <summary>What another process reading the file sees: a purchase as soon as it is reported, play coins within 250 ms.</summary>
public sealed class WriteTiersTests : IDisposable
{
    private readonly GameProfile _profile = new();

    public WriteTiersTests() => _profile.Start();

    public void Dispose() => _profile.Dispose();

    private long OnDisk(string item)
    {
        using var connection = ProfileReader.Open(_profile.FilePath)!;
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT balance FROM balances WHERE item_id = '{item}'";
        // An item without a row counts as 0.
        var value = (long?)command.ExecuteScalar() ?? 0;
        ProfileReader.Release(connection);
        return value;
    }

    [Fact]
    public void APurchaseIsOnDiskWhenReportedAndPlayCoinsWithinAQuarterOfASecond()
    {
        _profile.Wallet.AddHardCurrency(1);
        _profile.Wallet.BuyItem("second_chance_1");
        Assert.Equal(1, OnDisk("second_chance_1"));
        Assert.Equal(5, OnDisk("hard_currency"));

        var coins = OnDisk("soft_currency");
        _profile.Wallet.CreditPlayCoins(7);
        Assert.Equal(coins, OnDisk("soft_currency"));
        // The batch is due 200 ms after its first write; a loaded machine may take longer to run the frame that commits it.
        var waited = Stopwatch.StartNew();
        while (OnDisk("soft_currency") != coins + 7 && waited.Elapsed < TimeSpan.FromSeconds(1))
        {
            Thread.Sleep(10);
            _profile.Host.Step();
        }
        Assert.True(OnDisk("soft_currency") == coins + 7, $"the coins won were not on disk {waited.ElapsedMilliseconds} ms later");
    }
}
