using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Storage;
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Services.Store;

namespace Flipora.Game.Tests.State;

/// <summary>
/// A player's profile.db in a fresh folder, and runs of the game over it: each launch opens the file anew and
/// builds the root object as start-up does (game model, then wallet), so a second launch is a restart.
/// </summary>
internal sealed class GameProfile : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-profile-").FullName;
    private GameSession? _session;

    public GameProfile()
    {
        FilePath = Path.Combine(_folder, ProfileDatabase.FileName);
    }

    public string FilePath { get; }

    public HeadlessHost Host { get; } = new();

    public PreferencesStore Preferences => (_session ?? throw new InvalidOperationException("Not launched.")).Profile.Preferences;

    public LocalVirtualGoodsStore Store => (_session ?? throw new InvalidOperationException("Not launched.")).Profile.Store;

    public List<(LogLevel Level, string Message)> LogLines { get; } = [];

    public GameStateVO State => GameModel.Instance.gameState;

    public PaymentsScript Wallet => PaymentsScript.Instance;

    /// <summary>Writes a preference before the game runs, as an earlier version of the game would have.</summary>
    public void SeedPreference(string key, string value)
    {
        using var database = new ProfileDatabase(FilePath);
        using var preferences = new PreferencesStore(database);
        preferences.Set(key, value);
    }

    /// <summary>Starts the application without running a frame, so a test can listen before the store is started.</summary>
    public void Launch(bool withWallet = true)
    {
        Runtime.Reset();
        _session?.Dispose();
        _session = GameSession.Open(_folder, Path.Combine(_folder, "config"));
        LogLines.Clear();
        _session.Boot(Host, () =>
        {
            Log.WriteToConsole = false;
            Log.AddListener((level, message) => LogLines.Add((level, message)));
            var root = new GameObject("MainContext");
            root.AddComponent<GameModel>();
            if (withWallet)
            {
                root.AddComponent<PaymentsScript>();
            }
        });
    }

    /// <summary>Starts the application and runs its first frame, in which the wallet starts the store.</summary>
    public void Start()
    {
        Launch();
        Host.Step();
    }

    public void Dispose()
    {
        Runtime.Reset();
        Log.WriteToConsole = true;
        _session?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
