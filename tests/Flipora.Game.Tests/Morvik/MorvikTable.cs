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
    private readonly List<string> _log = new();
    private readonly Action<LogLevel, string> _listener;

    public MorvikTable(int gamesPlayed = 1, int seed = 1, bool withWallet = true)
    {
        _listener = (_, message) => _log.Add(message);
        Log.AddListener(_listener);
        Scene = new TableScene(Prefabs.Level1, gamesPlayed, seed);
        Table = Scene.Table;
        if (!withWallet)
        {
            return;
        }
        new GameObject("Wallet").AddComponent<PaymentsScript>();
        EngineObject.Destroy(Table);
        Scene.Host.Step();
        Table = EngineObject.Instantiate(Resources.Load(Prefabs.Level1)!);
        Scene.Host.Step();
        Engine.Init();
        Scene.Host.Step();
    }

    public TableScene Scene { get; }

    public GameObject Table { get; }

    public LevelEngine Engine => Scene.Engine;

    public Level1UpgradeModeScript Mode => Table.GetComponentInChildren<Level1UpgradeModeScript>(includeInactive: true)!;

    public PaymentsScript Wallet => PaymentsScript.Instance!;

    public IReadOnlyList<string> Logged => _log;

    public GameObject Find(string path) => Table.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no object {path}");

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        Scene.Dispose();
    }
}
