using Flipora.Engine.Core;
using Flipora.Game.Economy;
using Flipora.Game.Features;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Support;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.UpperTables;

/// <summary>
/// Table 2 or 3 played headless with a wallet: the table is opened again once the wallet's store is ready, as the game sets a
/// table up only then. The goods given before that are what the profile owns when the table is set up.
/// </summary>
internal sealed class UpperTable : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _log = new();
    private readonly Action<LogLevel, string> _listener;

    public UpperTable(string table, int seed = 1, params string[] owned)
    {
        _listener = (level, message) => _log.Add((level, message));
        Log.AddListener(_listener);
        Scene = new TableScene(table, gamesPlayed: 3, seed);
        Scene.OpenWithWallet(owned);
    }

    public TableScene Scene { get; }

    public GameObject Table => Scene.Table;

    public LevelEngine Engine => Scene.Engine;

    public UpgradeModeScript Mode => Table.GetComponentInChildren<UpgradeModeScript>(includeInactive: true)!;

    public PaymentsScript Wallet => PaymentsScript.Instance;

    public IReadOnlyList<(LogLevel Level, string Message)> Logged => _log;

    public IEnumerable<string> Nudges => _log.Where(l => l.Message.StartsWith("ball nudged free", StringComparison.Ordinal)).Select(l => l.Message);

    public GameObject Find(string path) => Table.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no object {path}");

    /// <summary>The names of the state objects of an element group under "Elements" that are shown.</summary>
    public string[] Shown(string element) =>
        Find("Elements/" + element).Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).ToArray();

    /// <summary>
    /// The card game this scene stands in for, answered as a player who collects at once: the ball comes back at the return
    /// point. True when one was open.
    /// </summary>
    public bool CollectCardGame()
    {
        if (Scene.TopScreen != ScreenIds.DoubleWinCardsPopup)
        {
            return false;
        }
        Scene.Holder.CloseLastPopup();
        Engine.SetPause(false, PauseReason.CardGame);
        DoubleUpDiera.Instance!.Shoot(true);
        return true;
    }

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        Scene.Dispose();
    }
}
