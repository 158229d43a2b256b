using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Engine.Storage;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Services;
using Flipora.Game.Table;

namespace Flipora.Game.Tests.Support;

/// <summary>
/// A table played headless: a fresh profile wired as the game wires it, the objects the game places in every scene with a
/// table, the game model, the wallet, and views that only record that they were shown. Tests drive it with keys and touches, as a player would.
/// </summary>
public sealed class TableScene : IDisposable
{
    private readonly GameSession _session;
    private readonly string _folder;
    private readonly string _tablePath;

    /// <param name="settings">The text of the player's settings file, when the test needs one.</param>
    public TableScene(string table = "Levels/test", int gamesPlayed = 1, int seed = 1, string? settings = null)
    {
        _tablePath = table;
        _folder = Directory.CreateTempSubdirectory("flipora-table-").FullName;
        if (settings is not null)
        {
            Directory.CreateDirectory(Path.Combine(_folder, "config"));
            File.WriteAllText(Path.Combine(_folder, "config", "settings.json"), settings);
        }
        _session = GameSession.Open(Path.Combine(_folder, "data"), Path.Combine(_folder, "config"));
        _session.Boot(Host, () =>
        {
            GameResources.Register(GameSession.AssetsDirectory);
            foreach (var (id, _, _, _) in ViewTable.Rows)
            {
                Resources.Register(id, () =>
                {
                    var view = new GameObject(id);
                    view.AddComponent<ScreenView>();
                    return view;
                });
            }
            GameScenes.AddPlacedServices(GameSession.Setup(withSound: false));
            var root = new GameObject("MainContext");
            root.AddComponent<GameModel>().gameState.GamePlayedCout = gamesPlayed;
            root.AddComponent<PaymentsScript>();
            Holder = ScreenHolder.Instance;
            // The connectivity check polls every few seconds; a table on its own plays offline with the check idle, so that
            // measurements of steady play count the table alone.
            InternetChecker.Instance.GameObject.SetActive(false);
            Table = EngineObject.Instantiate(Resources.Load(table) ?? throw new InvalidOperationException($"no table {table}"));
        }, seed);
        Host.Step();
        Engine.Init();
        Host.Step();
    }

    public HeadlessHost Host { get; } = new();

    public GameObject Table { get; private set; } = null!;

    public ScreenHolder Holder { get; private set; } = null!;

    public LevelEngine Engine => LevelEngine.Instance!;

    public Rigidbody2D? Ball => Engine._activeBallRigidBody;

    public string? TopScreen => Holder.TopItem.ScreenId;

    /// <summary>
    /// Opens the table anew once the wallet's store is ready, as the game sets a table up only then (the first table of the
    /// scene was set up before the store was ready). With goods to own, they are given before the table is opened again.
    /// </summary>
    public void OpenWithWallet(IReadOnlyCollection<string>? owned = null)
    {
        if (owned is not null)
        {
            Host.Step();
            foreach (var id in owned)
            {
                Runtime.Services.Get<IVirtualGoodsStore>().Give(id, 1);
            }
        }
        EngineObject.Destroy(Table);
        Host.Step();
        Table = EngineObject.Instantiate(Resources.Load(_tablePath)!);
        Host.Step();
        Engine.Init();
        Host.Step();
    }

    /// <summary>
    /// Commits what the set-up saved, so that a measurement of steady play does not count the profile's batch commit (a
    /// commit happens at most every fifth of a second after a write, never per frame).
    /// </summary>
    public void CommitSaves() => Runtime.Services.Get<ProfileDatabase>().Flush();

    /// <summary>Holds a key for the time, then releases it.</summary>
    public void Hold(Key key, float seconds) => Host.HoldKey(key, seconds);

    /// <summary>Pulls the plunger for the time and waits until the ball has left the lane (or the time is up).</summary>
    public bool Launch(float pull = 1.3f, float within = 3f)
    {
        Hold(Key.Down, pull);
        return Host.StepUntil(() => Engine._isBallStarted, within);
    }

    /// <summary>The screen point over a world point, for touches.</summary>
    public static Vector2 Screen(Vector2 world) => Camera.Main!.WorldToScreenPoint(world);

    public void Dispose()
    {
        Runtime.Reset();
        _session.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
