using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.Tweening;
using Flipora.Engine.UI;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Economy;

/// <summary>
/// The flying-cash layer: coins and gems burst out where they were won, fly to their balance panel and are credited
/// when they land. The layer is a world object at the origin, so a table element's world position is already a local
/// position here; the panels live on interface canvases and are brought into this frame by <see cref="ToLayerPosition"/> only.
/// A popup over a table hides the layer, and with it the table's coins in flight; what is won in that popup (a video's gem)
/// flies on a twin of the layer in the same place that is never hidden, so the player sees it arrive.
/// </summary>
public sealed class FloatCashScript : Behaviour
{
    public const float BurstDistance = 40f;
    public const float MoveTime = 1f;

    private static readonly SoundEnum[] GoldAddSound = [SoundEnum.GoldAdd];

    private readonly List<FloatCashItemScript> _inFlight = new();

    /// <summary>The twin of this layer for flights launched while it is hidden; made when first needed.</summary>
    private GameObject? _shownLayer;

    public static FloatCashScript Instance => Runtime.Services.Get<FloatCashScript>();

    /// <summary>Where flying coins land; each screen sets its coin panel when it is shown.</summary>
    public GameObject? CurrencyPanel;

    /// <summary>Where flying gems land; set the same way.</summary>
    public GameObject? HardCurrencyPanel;

    /// <summary>Coins and gems on their way that have not been credited yet.</summary>
    public int InFlightCount => _inFlight.Count;

    protected override void OnDestroy()
    {
        if (!_shownLayer.IsNullOrDestroyed())
        {
            Destroy(_shownLayer!);
        }
    }

    /// <summary>
    /// Flies a coin carrying the value from a position of this layer to the coin panel; the coins are credited when it lands, unless
    /// animationOnly. A table's coins are paid only in a game whose mode pays them: in a classic game none flies.
    /// </summary>
    public void AddCash(int value, Vector2 fromPosition, bool animationOnly)
    {
        if (LevelEngine.TryGet(out var engine) && !engine._isUpgradeMode && !engine.Mode.PaysCoins())
        {
            return;
        }
        Launch(value, fromPosition, animationOnly, isGem: false, isBonus: false);
    }

    /// <summary>
    /// Saves a reward at once, then flies it to its panel, which counts it only as it lands: a game killed while it flies
    /// keeps it. For what the player has already earned off the table (a watched video).
    /// </summary>
    public void PayAndFly(int value, Vector2 fromPosition, bool isGem)
    {
        // Counted as flying before the wallet's change redraws the panels, so they never show it early.
        AddPaidInFlight(isGem, value);
        if (isGem)
        {
            PaymentsScript.Instance.AddHardCurrency(value);
        }
        else
        {
            PaymentsScript.Instance.AddSoftCurrency(value);
        }
        Launch(value, fromPosition, animationOnly: true, isGem, isBonus: false, paid: true);
    }

    /// <summary>Coins or gems saved but still flying, which their panel does not show yet.</summary>
    public int PaidInFlight(bool isGem) => isGem ? _paidGemsInFlight : _paidCoinsInFlight;

    private int _paidCoinsInFlight;
    private int _paidGemsInFlight;

    private void AddPaidInFlight(bool isGem, int value)
    {
        if (isGem)
        {
            _paidGemsInFlight += value;
        }
        else
        {
            _paidCoinsInFlight += value;
        }
    }

    /// <summary>A paid flight has landed (or had nothing to fly): its panel now shows it.</summary>
    private void PaidLanded(bool isGem, int value)
    {
        AddPaidInFlight(isGem, -value);
        if (Runtime.Services.TryGet<PaymentsScript>(out var wallet) && !wallet.IsDestroyed)
        {
            wallet.SignalSoftCurrencyChanged.Dispatch();
        }
    }

    /// <summary>The same for gems, landing on the gem panel.</summary>
    public void AddHardCash(int value, Vector2 fromPosition, bool animationOnly) => Launch(value, fromPosition, animationOnly, isGem: true, isBonus: false);

    /// <summary>The game-over bonus: flies and pays as <see cref="AddCash"/>, and counts in the game's coins as its bonus.</summary>
    public void AddBonusCash(int value, Vector2 fromPosition) => Launch(value, fromPosition, animationOnly: false, isGem: false, isBonus: true);

    /// <summary>
    /// Lands every coin and gem still in flight at once and credits it: a coin the player saw fly must not be lost when
    /// the game closes. The executable calls this at shutdown, while the wallet's store is still open.
    /// </summary>
    public void CreditInFlight()
    {
        if (_owedCoins > 0)
        {
            // Coins promised but not launched yet (the game-over bonus while its popup slides in).
            var owed = _owedCoins;
            _owedCoins = 0;
            Credit(owed, isGem: false, isBonus: true, animationOnly: false, null);
        }
        while (_inFlight.Count > 0)
        {
            var item = _inFlight[^1];
            if (!item.IsDestroyed)
            {
                Runtime.Tweens.Kill(item.Transform);
            }
            Land(item);
        }
    }

    /// <summary>The point of this layer under a target, as <see cref="ToWorldPoint"/> finds it.</summary>
    public Vector3 ToLayerPosition(Transform target) => new(Transform.InverseTransformPoint(ToWorldPoint(target)), 0);

    /// <summary>
    /// The world point under a target: an interface element on an overlay canvas (through the screen and the main camera), one
    /// on a world-space canvas, or a plain world object. The one place where frames meet.
    /// </summary>
    public static Vector2 ToWorldPoint(Transform target)
    {
        var canvas = OutermostCanvas(target);
        // An overlay canvas fits itself to the window only when it is drawn or touched; the landing point must not lag behind.
        canvas?.UpdateLayout();
        var world = Flatten(target.Position);
        if (canvas is { RenderMode: CanvasRenderMode.ScreenSpaceOverlay } && Camera.Main is { } camera)
        {
            world = camera.ScreenToWorldPoint(Vector2.Transform(world, Canvas.OverlayToScreenMatrix));
        }
        return world;
    }

    private void Launch(int value, Vector2 fromPosition, bool animationOnly, bool isGem, bool isBonus, bool paid = false)
    {
        SoundModel.Instance.PlaySound(GoldAddSound);
        var pooled = ObjectFactory._getNewObject(isGem ? Prefabs.FloatHArdCashItem : Prefabs.FloatCashItem);
        var item = pooled?.GetComponent<FloatCashItemScript>();
        if (item is null)
        {
            // Without a flying object there is nothing to wait for; the player still earned the coins.
            AnalyticsWrapper.TrackDebug($"no flying {(isGem ? "gem" : "coin")} object; {value} credited at once");
            pooled?._destroy();
            Credit(value, isGem, isBonus, animationOnly, LevelEngine.Instance);
            if (paid)
            {
                PaidLanded(isGem, value);
            }
            return;
        }

        item.Layer = this;
        item.Engine = LevelEngine.Instance;
        item.Value = value;
        item.IsGem = isGem;
        item.IsBonus = isBonus;
        item.AnimationOnly = animationOnly;
        item.Paid = paid;
        if (item._text is not null)
        {
            item._text.Value = value.ToString(CultureInfo.InvariantCulture);
        }

        var t = item.Transform;
        t.SetParent(LayerForLaunch(), false);
        t.LocalPosition = new Vector3(fromPosition, 0);
        item.GameObject.SetActive(true);

        var theta = 2 * MathF.PI * Runtime.Random.Value;
        var burst = new Vector3(fromPosition.X + BurstDistance * MathF.Sin(theta), fromPosition.Y - BurstDistance * MathF.Cos(theta), 0);
        t.LocalMoveTo(burst, MoveTime).OnComplete(item.BurstEnded);
        _inFlight.Add(item);
    }

    /// <summary>This layer, or while a popup hides it, its twin: same parent, same place, so positions mean the same on both.</summary>
    private Transform LayerForLaunch()
    {
        if (GameObject.ActiveSelf)
        {
            return Transform;
        }
        if (_shownLayer.IsNullOrDestroyed())
        {
            _shownLayer = new GameObject(GameObject.Name + "Shown");
            _shownLayer.Transform.SetParent(Transform.Parent, false);
        }
        var twin = _shownLayer!.Transform;
        twin.LocalPosition = Transform.LocalPosition;
        twin.LocalAngle = Transform.LocalAngle;
        twin.LocalScale = Transform.LocalScale;
        return twin;
    }

    /// <summary>
    /// Coins the player has earned that fly a moment later (the game-over bonus while its popup slides in): paid by
    /// <see cref="CreditInFlight"/> should the game close first, until <see cref="Settle"/> says they were paid or launched.
    /// </summary>
    public void Owe(int value) => _owedCoins += value;

    /// <summary>Coins of <see cref="Owe"/> that were launched or paid.</summary>
    public void Settle(int value) => _owedCoins = Math.Max(0, _owedCoins - value);

    private int _owedCoins;

    internal void HeadForPanel(FloatCashItemScript item)
    {
        var panel = item.IsGem ? HardCurrencyPanel : CurrencyPanel;
        // With no panel on screen the coin waits where it burst out, and still pays when its flight time is up.
        var target = panel is not null && !panel.IsDestroyed ? ToLayerPosition(panel.Transform) : item.Transform.LocalPosition;
        item.Transform.LocalMoveTo(target, MoveTime).OnComplete(item.Arrived);
    }

    internal void Land(FloatCashItemScript item)
    {
        if (!_inFlight.Remove(item))
        {
            return;
        }
        var engine = item.Engine;
        item.Engine = null;
        item.Layer = null;
        Credit(item.Value, item.IsGem, item.IsBonus, item.AnimationOnly, engine);
        if (item.Paid)
        {
            PaidLanded(item.IsGem, item.Value);
        }
        if (!item.IsDestroyed && item.GetComponent<PoolableItem>() is { } poolable)
        {
            poolable._destroy();
        }
    }

    // The coins count for the game during which they were won: a table replaced before they land (a replay right after
    // the game-over bonus) does not receive them.
    private static void Credit(int value, bool isGem, bool isBonus, bool animationOnly, LevelEngine? engine)
    {
        if (animationOnly)
        {
            return;
        }
        // Coins may still land while the run is torn down, after the wallet has gone.
        if (!Runtime.Services.TryGet<PaymentsScript>(out var wallet) || wallet.IsDestroyed)
        {
            AnalyticsWrapper.TrackDebug($"no wallet to credit {value} {(isGem ? "gems" : "coins")}");
            return;
        }
        if (isGem)
        {
            wallet.AddHardCurrency(value);
            return;
        }
        if (engine is not null && !engine.IsDestroyed && !engine._isUpgradeMode)
        {
            // Coins won on the table: the frequent kind, saved with the next batch rather than synced one by one.
            wallet.CreditPlayCoins(value);
            if (isBonus)
            {
                engine.AddBonusCoinsEarned(value);
            }
            else
            {
                engine.AddCoinsEarned(value);
            }
            return;
        }
        // Rewards and bonuses off the table are grants, saved at once.
        wallet.AddSoftCurrency(value);
    }

    private static Vector2 Flatten(Vector3 p) => new(p.X, p.Y);

    private static Canvas? OutermostCanvas(Transform target)
    {
        Canvas? found = null;
        for (var t = target; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                found = canvas;
            }
        }
        return found;
    }
}
