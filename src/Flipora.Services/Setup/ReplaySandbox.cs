using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Storage;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Replay;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Upgrades;

namespace Flipora.Services.Setup;

/// <summary>
/// Plays a kept game on a profile of its own, made from the recording in a temporary folder and deleted after: the player's
/// wallet, saved state and high scores never change, whatever the played game wins.
/// </summary>
public sealed class ReplaySandbox : IReplaySandbox
{
    /// <summary>How long the table may take to start before the playback gives up: its scene builds in a few frames.</summary>
    public const float StartAllowance = 10f;

    private readonly string _folder;

    private readonly ReplayHeader _start;

    private ReplaySandbox(string folder, GameSession session, ReplayHeader start, ReplayPlayer? player)
    {
        _folder = folder;
        Session = session;
        _start = start;
        Player = player;
    }

    public GameSession Session { get; }

    public ReplayPlayer? Player { get; }

    /// <summary>Makes the profile the recorded game began with: its saved state, balances and upgrades.</summary>
    public static ReplaySandbox Create(ReplayFile replay) => Create(replay.Header, replay);

    /// <summary>
    /// Makes the profile a game begins with as the header says (its saved state, balances and upgrades); the kept game, if any,
    /// plays back on it.
    /// </summary>
    public static ReplaySandbox Create(ReplayHeader start, ReplayFile? replay)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"flipora-replay-{Guid.NewGuid():N}");
        try
        {
            var paths = new DataPaths(Path.Combine(folder, "data"), Path.Combine(folder, "config"));
            using (var profile = Profile.Open(paths))
            {
                profile.Preferences.Set(GameModel.GameStateKey, start.GameState);
                profile.Store.Initialize(new PaymentAssets());
                foreach (var (item, balance) in start.Balances)
                {
                    if (balance > 0 && Known(profile, item))
                    {
                        profile.Store.Give(item, balance);
                    }
                }
            }
            var session = GameSession.Open(paths.DataDirectory, paths.ConfigDirectory);
            return new ReplaySandbox(folder, session, start, replay is null ? null : new ReplayPlayer(replay));
        }
        catch
        {
            TryDelete(folder);
            throw;
        }
    }

    /// <summary>Wires the run and builds the table's scene; a playback takes over when its game starts.</summary>
    public void BuildScene(SceneSetup setup, bool resourcesRegistered = false)
    {
        Session.Wire();
        var services = Runtime.Services;
        services.Add(new PlaySandbox());
        // The keys the game was played with, whatever the settings say today.
        services.Add(_start.Keys);
        services.Get<Flipora.Game.Table.PlayMode>().Mode = _start.Mode;
        services.Get<Multiplayer>().RecordedPlayers = _start.PlayerCount;
        if (Player is not null)
        {
            GameSession.AddTape(Player);
        }
        GameScenes.BuildTableScene(setup, _start.Table, resourcesRegistered);
        // The game had adverts: the same channels, put back as they were when it began.
        if (Player?.Header.Adverts is not null)
        {
            AdsHelperIronSource.AddTo(Runtime.Services.Get<PaymentsScript>().GameObject);
        }
    }

    /// <summary>Plays the game without a window, as fast as the machine goes; the player says how it ended.</summary>
    public ReplayPlayer PlayHeadless(Func<bool>? stopWhen = null)
    {
        var player = Player ?? throw new InvalidOperationException("a sandbox without a kept game has nothing to play back");
        var host = new HeadlessHost { StopWhen = stopWhen };
        host.Boot(() => BuildScene(GameSession.Setup(withSound: false)));
        if (!host.StepUntil(() => player.Started, StartAllowance) && !host.Stopped)
        {
            throw new InvalidDataException($"the table \"{player.Header.Table}\" did not start");
        }
        while (!player.Done && !host.Stopped)
        {
            host.Step();
        }
        return player;
    }

    public void Dispose()
    {
        Session.Dispose();
        TryDelete(_folder);
    }

    private static bool Known(Profile profile, string item)
    {
        if (item is PaymentAssets.SoftCurrencyId or PaymentAssets.HardCurrencyId)
        {
            return true;
        }
        foreach (var good in profile.Store.Goods)
        {
            if (good.ItemId == item)
            {
                return true;
            }
        }
        // An item this version no longer sells: the game plays without it.
        Log.Warning($"The recorded game held \"{item}\", which this version does not know.");
        return false;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay's temporary profile {folder} could not be removed: {e.Message}");
        }
    }
}
