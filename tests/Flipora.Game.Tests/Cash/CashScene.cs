using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.Cash;

/// <summary>
/// The main scene as far as money goes: a fresh profile wired as the game wires it, the objects every scene with a table
/// places (the world camera, the pool, the flying-cash layer at the world origin, the navigator), the wallet, and an
/// overlay screen with the coin and gem panels at its top, which are the landing targets.
/// </summary>
internal sealed class CashScene : IDisposable
{
    private readonly GameSession _session;
    private readonly string _folder;

    public CashScene(Vector2? screenSize = null, Action<GameStateVO>? savedState = null, bool runFirstFrame = true)
    {
        _folder = Directory.CreateTempSubdirectory("flipora-cash-").FullName;
        _session = GameSession.Open(Path.Combine(_folder, "data"), Path.Combine(_folder, "config"));
        _session.Boot(Host, () =>
        {
            Log.WriteToConsole = false;
            Log.AddListener((_, message) => LogLines.Add(message));
            if (screenSize is { } size)
            {
                InputState.ScreenSize = size;
            }
            GameResources.Register(GameSession.AssetsDirectory);
            Flipora.Game.Screens.ViewTable.RegisterResources();
            GameScenes.AddPlacedServices(GameSession.Setup(withSound: false));
            // The connectivity check polls every few seconds; money needs no network.
            Flipora.Game.Services.InternetChecker.Instance.GameObject.SetActive(false);
            Pool = ObjectPool.Instance;
            Layer = FloatCashScript.Instance;
            var root = new GameObject("MainContext");
            var model = root.AddComponent<GameModel>();
            model.gameState.GamePlayedCout = 1;
            savedState?.Invoke(model.gameState);

            var screen = GameObject.CreateWith<RectTransform>("Screen");
            screen.AddComponent<Canvas>();
            var top = (RectTransform)screen.Transform;
            CoinPanel = CurrencyPanels.BuildCoinPanel(top, new Vector2(-170, 440));
            GemPanel = CurrencyPanels.BuildGemPanel(top, new Vector2(170, 440));
            Layer.CurrencyPanel = CoinPanel.GameObject;
            Layer.HardCurrencyPanel = GemPanel.GameObject;

            root.AddComponent<PaymentsScript>();
        });
        // The wallet starts the store on its first frame and hands out the first-run gems.
        if (runFirstFrame)
        {
            Host.Step();
        }
    }

    public HeadlessHost Host { get; } = new();

    public List<string> LogLines { get; } = [];

    public ObjectPool Pool { get; private set; } = null!;

    public FloatCashScript Layer { get; private set; } = null!;

    public SoftCurrencyScript CoinPanel { get; private set; } = null!;

    public HardCurrencyScript GemPanel { get; private set; } = null!;

    public PaymentsScript Wallet => PaymentsScript.Instance;

    public GameStateVO State => GameModel.Instance.gameState;

    public int Coins => _session.Profile.Store.GetBalance(PaymentAssets.SoftCurrencyId);

    public int Gems => _session.Profile.Store.GetBalance(PaymentAssets.HardCurrencyId);

    public static string TextOf(BalanceDisplay panel) => panel.GetComponentInChildren<Text>()!.Value;

    /// <summary>A table's engine standing in for a table on screen, in play or in upgrade mode.</summary>
    public static LevelEngine Table(bool upgradeMode)
    {
        var engine = new GameObject("Table").AddComponent<LevelEngine>();
        engine._isUpgradeMode = upgradeMode;
        return engine;
    }

    /// <summary>The flying items under the layer now, in flight order.</summary>
    public List<FloatCashItemScript> Flying()
    {
        var found = new List<FloatCashItemScript>();
        foreach (var child in Layer.Transform.Children)
        {
            if (child.GameObject.GetComponent<FloatCashItemScript>() is { } item)
            {
                found.Add(item);
            }
        }
        return found;
    }

    /// <summary>Every live object of that name, wherever it hangs.</summary>
    public static int LiveCount(string name)
    {
        var n = 0;
        foreach (var root in Runtime.SceneRoots)
        {
            n += CountIn(root, name);
        }
        return n;
    }

    private static int CountIn(GameObject go, string name)
    {
        if (go.IsDestroyed)
        {
            return 0;
        }
        var n = go.Name == name ? 1 : 0;
        foreach (var child in go.Transform.Children)
        {
            n += CountIn(child.GameObject, name);
        }
        return n;
    }

    public void Dispose()
    {
        Runtime.Reset();
        Log.WriteToConsole = true;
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
