using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Ads;
using Flipora.Game.Controls;
using Flipora.Game.Economy;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Replay;

/// <summary>
/// Keeps every game for replay in a folder of the data folder: the last <see cref="KeptGames"/> games, and the best game of
/// each table beside them. A game is recorded from the frame its table starts to the frame its game-over popup opens; the
/// run's wall clock dates it and names its file; the table's documents under the assets folder give its fingerprint.
/// </summary>
public sealed class GameRecorder(string folder, string version, TimeProvider clock, string assetsDirectory) : IGameTape
{
    public const int KeptGames = 20;
    public const string GamePrefix = "game-";
    public const string BestPrefix = "best-";

    private bool _starting;
    private string _table = "";
    private InputTape? _tape;
    private ReplayHeader? _header;
    private IAdNetwork? _adverts;
    private bool _advertUp;

    // The documents do not change while the program runs: each table's fingerprint is taken once.
    private readonly Dictionary<string, string?> _fingerprints = new(StringComparer.Ordinal);

    public string Folder { get; } = folder;

    public void GameStarting(string table)
    {
        // A table left without its game's end (a failed build) is kept as far as it went.
        KeepUnfinished();
        _starting = true;
        _table = table;
    }

    public float BeforeFrame(float realDelta)
    {
        if (_starting)
        {
            _starting = false;
            Begin();
        }
        if (_tape is null)
        {
            return realDelta;
        }
        _tape.Record(realDelta);
        var up = _adverts?.IsFullScreenAdvertOnScreen == true;
        if (up && !_advertUp)
        {
            _header!.FullScreenAdverts++;
        }
        _advertUp = up;
        return realDelta;
    }

    public void GameEnded(long score)
    {
        if (_header is null)
        {
            return;
        }
        _header.Score = score;
        _header.Finished = true;
        Keep();
    }

    /// <summary>Keeps a game cut short (the program closes, or fails, during it) as far as it went.</summary>
    public void KeepUnfinished()
    {
        if (_header is null)
        {
            return;
        }
        _header.Score = LevelEngine.TryGet(out var engine) ? engine.Turns.TopScore : 0;
        _header.Finished = false;
        Keep();
    }

    /// <summary>The kept file of a table's best game of the mode; a classic game's best is kept apart from the main game's.</summary>
    public string BestPath(string table, GameMode mode = GameMode.Main) => BestPathIn(Folder, table, mode);

    /// <summary>The file of a table's best game of the mode among the kept games of a folder.</summary>
    public static string BestPathIn(string folder, string table, GameMode mode = GameMode.Main) =>
        Path.Combine(folder, BestPrefix + Slug(table) + (mode == GameMode.Main ? "" : ClassicSuffix) + ReplayFile.Extension);

    public const string ClassicSuffix = "-classic";

    private void Begin()
    {
        // The game's own seed, drawn from the run's source, so that every game of a run is another game.
        var seed = Runtime.Random.Range(0, int.MaxValue);
        if (!_fingerprints.TryGetValue(_table, out var fingerprint))
        {
            fingerprint = TableFingerprint.Of(assetsDirectory, _table);
            _fingerprints[_table] = fingerprint;
        }
        // The first game may begin before the main scene has placed the game model.
        var state = Runtime.Services.TryGet<GameModel>(out var model) ? model.gameState : new GameStateVO();
        _header = new ReplayHeader
        {
            Format = ReplayHeader.CurrentFormat,
            Table = _table,
            Mode = Runtime.Services.Get<PlayMode>().Mode,
            TableHash = fingerprint,
            // A local time, as the header has always held it.
            Recorded = DateTime.SpecifyKind(clock.GetLocalNow().DateTime, DateTimeKind.Local),
            Version = version,
            GameState = SimpleLocalStorage.ToJson(state),
            // The engine asks the same when the game's table starts, on this frame.
            PlayerCount = Runtime.Services.Get<Multiplayer>().PlayersOfNewGame(state, Runtime.Services.Get<PlayMode>().Mode),
            Balances = Balances(),
            // Written at the game's end: keys rebound during the game must not reach the keys it began with.
            Keys = Runtime.Services.Get<ActionMap>().Copy(),
        };
        // Runs without adverts (a table on its own, tests).
        _adverts = Runtime.Services.Get<IAdNetwork>();
        _advertUp = false;
        _header.Adverts = AdsHelperIronSource.TryGet(out var ads) ? ads.CaptureForReplay(AdvertsState.SeedFor(seed)) : null;
        _tape = InputTape.Begin(seed);
    }

    /// <summary>Every currency and good held now, by item id: what a game begun now begins with.</summary>
    public static Dictionary<string, int> Balances()
    {
        var balances = new Dictionary<string, int>(StringComparer.Ordinal);
        // Before the wallet has started the store there is nothing to record.
        if (Runtime.Services.Get<IVirtualGoodsStore>() is not { IsInitialized: true } store)
        {
            return balances;
        }
        foreach (var id in (ReadOnlySpan<string>)[PaymentAssets.SoftCurrencyId, PaymentAssets.HardCurrencyId])
        {
            if (store.GetBalance(id) is var balance and > 0)
            {
                balances[id] = balance;
            }
        }
        foreach (var good in store.Goods)
        {
            if (store.GetBalance(good.ItemId) is var balance and > 0)
            {
                balances[good.ItemId] = balance;
            }
        }
        return balances;
    }

    private void Keep()
    {
        var file = new ReplayFile(_header!, _tape!);
        _header = null;
        _tape = null;
        try
        {
            Directory.CreateDirectory(Folder);
            file.Write(NewPath(file.Header));
            DropOldGames();
            if (file.Header.Finished && IsBest(file.Header))
            {
                file.Write(BestPath(file.Header.Table, file.Header.Mode));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A game that cannot be kept is only a replay lost: play goes on.
            Log.Warning($"The game could not be kept for replay in {Folder}: {e.Message}");
        }
    }

    private bool IsBest(ReplayHeader header)
    {
        var best = BestPath(header.Table, header.Mode);
        return !File.Exists(best) || ReplayFile.TryReadHeader(best) is not { } kept || header.Score > kept.Score;
    }

    private string NewPath(ReplayHeader header)
    {
        var name = $"{GamePrefix}{header.Recorded:yyyyMMdd-HHmmss-fff}-{Slug(header.Table)}{(header.Mode == GameMode.Main ? "" : ClassicSuffix)}";
        var path = Path.Combine(Folder, name + ReplayFile.Extension);
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(Folder, $"{name}-{n}{ReplayFile.Extension}");
        }
        return path;
    }

    private void DropOldGames()
    {
        var games = Directory.GetFiles(Folder, GamePrefix + "*" + ReplayFile.Extension);
        if (games.Length <= KeptGames)
        {
            return;
        }
        // Oldest first: by the time each was written, and by name (which begins with the game's start) among equal times.
        Array.Sort(games, static (a, b) =>
        {
            var byTime = File.GetLastWriteTimeUtc(a).CompareTo(File.GetLastWriteTimeUtc(b));
            return byTime != 0 ? byTime : StringComparer.Ordinal.Compare(a, b);
        });
        for (var i = 0; i < games.Length - KeptGames; i++)
        {
            File.Delete(games[i]);
        }
    }

    /// <summary>A table's path as a file name: its last part, letters and digits only.</summary>
    private static string Slug(string table)
    {
        var name = table[(table.LastIndexOf('/') + 1)..];
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) ? char.ToLowerInvariant(c) : '_').ToArray();
        return chars.Length == 0 ? "table" : new string(chars);
    }
}
