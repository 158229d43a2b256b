using Flipora.Engine.Core;
using Flipora.Game.Economy;
using Flipora.Game.Table;
using Flipora.Game.Tests.Support;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.Morvik;

/// <summary>
/// Table 1 played headless. With a wallet, the table is opened again once the wallet's store is ready, as the game sets a
/// table up only then: the first table of the scene was set up before any wallet existed.
/// </summary>
internal sealed class MorvikTable : IDisposable
{
    public MorvikTable(int gamesPlayed = 1, int seed = 1, bool withWallet = true)
    {
        Scene = new TableScene(Prefabs.Level1, gamesPlayed, seed);
        if (withWallet)
        {
            Scene.OpenWithWallet();
        }
    }

    public TableScene Scene { get; }

    public GameObject Table => Scene.Table;

    public LevelEngine Engine => Scene.Engine;

    public Level1UpgradeModeScript Mode => Table.GetComponentInChildren<Level1UpgradeModeScript>(includeInactive: true)!;

    public PaymentsScript Wallet => PaymentsScript.Instance;

    public IReadOnlyList<(LogLevel Level, string Message)> Logged => Scene.LogLines;

    /// <summary>The stuck-ball guard's reports: each is a ball that came to rest on the playfield and had to be kicked free.</summary>
    public IEnumerable<string> Nudges => Scene.LogLines.Where(l => l.Message.StartsWith("ball nudged free", StringComparison.Ordinal)).Select(l => l.Message);

    /// <summary>
    /// Gives every upgrade of the table through the wallet, whose signals show the top variants at once. Each recount
    /// fills the magazine to two as at the table's set-up, so the ball already served is taken out of it again.
    /// </summary>
    public void OwnEveryUpgrade()
    {
        var lives = Engine._livesCount;
        Wallet.GiveAllTable1Items();
        Engine._livesCount = lives;
        Engine.RefreshZasobnik();
    }

    public GameObject Find(string path) => Table.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no object {path}");

    public void Dispose() => Scene.Dispose();
}
