using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Storage;
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Services.Store;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.State;

/// <summary>
/// A player's profile.db in a fresh folder of a <see cref="GameHost"/>, and runs of the game over it: each launch opens the
/// file anew and builds the root object as start-up does (game model, then wallet), so a second launch is a restart.
/// </summary>
internal sealed class GameProfile : IDisposable
{
    private readonly GameHost _run = new(quiet: true);

    public GameProfile()
    {
        FilePath = Path.Combine(_run.DataFolder, ProfileDatabase.FileName);
    }

    public string FilePath { get; }

    public HeadlessHost Host => _run.Host;

    public PreferencesStore Preferences => _run.Session.Profile.Preferences;

    public LocalVirtualGoodsStore Store => _run.Session.Profile.Store;

    public List<(LogLevel Level, string Message)> LogLines => _run.LogLines;

    public GameStateVO State => GameModel.Instance.gameState;

    public PaymentsScript Wallet => PaymentsScript.Instance;

    /// <summary>Writes a preference before the game runs, as an earlier version of the game would have.</summary>
    public void SeedPreference(string key, string value)
    {
        Directory.CreateDirectory(_run.DataFolder);
        using var database = new ProfileDatabase(FilePath);
        using var preferences = new PreferencesStore(database);
        preferences.Set(key, value);
    }

    /// <summary>Starts the application without running a frame, so a test can listen before the store is started.</summary>
    public void Launch()
    {
        _run.Close();
        _run.Boot(HostParts.Root);
    }

    /// <summary>Starts the application and runs its first frame, in which the wallet starts the store.</summary>
    public void Start()
    {
        Launch();
        Host.Step();
    }

    public void Dispose() => _run.Dispose();
}
