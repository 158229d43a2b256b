using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Game.Economy;
using Flipora.Game.Features;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Morvik;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Tables;

/// <summary>
/// A table of the game played headless with a wallet, set up again once the wallet's store is ready as the game does; what
/// was logged other than information is kept, so a test can tell that the table played without faults.
/// </summary>
internal sealed class WalletTable : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _log = new();
    private readonly Action<LogLevel, string> _listener;

    public WalletTable(string table, int seed = 1)
    {
        _listener = (level, message) => _log.Add((level, message));
        Log.AddListener(_listener);
        Scene = new TableScene(table, gamesPlayed: 1, seed);
        Scene.OpenWithWallet();
    }

    public TableScene Scene { get; }

    public GameObject Table => Scene.Table;

    public LevelEngine Engine => Scene.Engine;

    public PaymentsScript Wallet => PaymentsScript.Instance;

    public IEnumerable<string> Faults => _log.Where(l => l.Level != LogLevel.Info).Select(l => $"{l.Level}: {l.Message}");

    /// <summary>
    /// Plays the table's two balls with the flipper bot until the game ends (or the time is up); a card game is lost at once,
    /// as the scene's navigator only records that it was shown. Returns the positions at which the ball was seen off the table.
    /// </summary>
    public List<Vector2> PlayBotGame(int seed, float seconds = 900)
    {
        var bot = new FlipperBot(seed);
        var host = Scene.Host;
        var escaped = new List<Vector2>();
        for (var frame = 0; frame < seconds * 60 && Engine._canPlay; frame++)
        {
            if (Scene.TopScreen == ScreenIds.DoubleWinCardsPopup)
            {
                Scene.Holder.CloseLastPopup();
                Engine.SetPause(false, PauseReason.CardGame);
                DoubleUpDiera.Instance!.Shoot(false);
            }
            bot.Decide(Engine, host.FrameTime);
            host.Step();
            if (Engine._activeBall is { IsDestroyed: false } && Scene.Ball!.Position is var p && !OnTable(p))
            {
                escaped.Add(p);
            }
        }
        bot.Release();
        return escaped;
    }

    private static bool OnTable(Vector2 p) => p.X is > -236 and < 236 && p.Y is > -445 and < 420;

    public GameObject Find(string path) => Table.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no object {path}");

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        Scene.Dispose();
    }
}
