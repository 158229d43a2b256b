using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Shell;

namespace Flipora.Game.Upgrades;

/// <summary>
/// The panel that opens beside an element in the upgrade view: "UPGRADE k/n" for the level offered, a line of what that level
/// gives, the element's picture for it and a buy button with the coin price, or a tick once the element is fully upgraded.
/// </summary>
public sealed class UpgradePanelScript : Behaviour
{
    public const string TitleWord = "UPGRADE";

    /// <summary>The line of an element with every level owned.</summary>
    public const string MaxedLine = "Fully upgraded";

    /// <summary>Half the table's view (470 x 840 units) less a margin for the close button's rim: the panel is kept inside it.</summary>
    public static readonly Vector2 ViewHalfSize = new(227, 412);

    private const float ArrowCornerGap = 20f;

    /// <summary>The arrow on the other side: the arrows go round the panel from the top-left (0) to the left side (9).</summary>
    private static readonly int[] MirroredArrows = [2, 1, 0, 9, 8, 7, 6, 5, 4, 3];

    public Text? UpgradeText;

    /// <summary>Shows what the level offered gives.</summary>
    public Text? UpgradeLine;

    public Button? UpgradeButton;
    public string CurrentFirstUpgradeId = "";
    public string NextUpgradeId = "";
    public Image? UpgradeImage;
    public Image? FajkaImage;
    public List<GameObject> Sipky = new();

    /// <summary>The pictures of this panel's table; the holder of the table shown last when none is set.</summary>
    public UpgradeImagesHolder? Images;

    /// <summary>The panel's size in world units, for keeping it in view.</summary>
    public Vector2 Size = new(180, 190);

    private readonly string FULLY_UPGRADED = "FULLY_UPGRADED";
    private string UpgradeTitle = "";

    private readonly Action<string> _goodBalanceHandler;
    private PaymentsScript? _subscribedWallet;
    private Vector3[] _arrowPlaces = [];
    private int _arrow = -1;

    public UpgradePanelScript() => _goodBalanceHandler = HandlerSignalGoddBallanceChanged;

    /// <summary>The title of the last redraw, "UPGRADE 3/5".</summary>
    public string Title => UpgradeTitle;

    public bool IsFullyUpgraded => NextUpgradeId == FULLY_UPGRADED;

    protected override void Awake()
    {
        UiKit.Bind(UpgradeButton, UpgradeButtonClick);
        _arrowPlaces = new Vector3[Sipky.Count];
        for (var i = 0; i < Sipky.Count; i++)
        {
            _arrowPlaces[i] = Sipky[i].Transform.LocalPosition;
        }
    }

    // Every enable: the wallet may start after the table was built.
    protected override void OnEnable()
    {
        if (!Runtime.Services.TryGet<PaymentsScript>(out var wallet) || wallet == _subscribedWallet)
        {
            return;
        }
        if (_subscribedWallet is not null)
        {
            StopListening(_subscribedWallet.SignalGoddBallanceChanged, _goodBalanceHandler);
        }
        Listen(wallet.SignalGoddBallanceChanged, _goodBalanceHandler);
        _subscribedWallet = wallet;
    }

    /// <summary>Works out the level offered for the element of <see cref="CurrentFirstUpgradeId"/>, then refreshes the button.</summary>
    public void Redraw()
    {
        if (PanelElement.Find(CurrentFirstUpgradeId) is { } element)
        {
            var n = element.LevelCount;
            var offered = OfferedLevel(element, PaymentsScript.Instance);
            NextUpgradeId = offered > n ? FULLY_UPGRADED : element.Element.ItemId(offered);
            var shown = Math.Min(offered, n);
            UpgradeTitle = $"{TitleWord} {shown.ToString(CultureInfo.InvariantCulture)}/{n.ToString(CultureInfo.InvariantCulture)}";
            if (UpgradeLine is not null)
            {
                // The lines are the table's, listed with its elements by the upgrade mode the panel belongs to.
                var gives = GetComponentInParent<UpgradeModeScript>()?.GivesOf(CurrentFirstUpgradeId);
                UpgradeLine.Value = offered > n ? MaxedLine : gives is not null && offered <= gives.Count ? gives[offered - 1] : "";
            }
            if (UpgradeImage is not null)
            {
                UpgradeImage.Sprite = (Images ?? UpgradeImagesHolder.Instance)?.Picture(element.Pictures, element.PictureIndex(shown));
            }
        }
        RefreshButton();
    }

    /// <summary>Shows the arrow at the position (0 to 9) alone.</summary>
    public void ShowArrow(int position)
    {
        for (var i = 0; i < Sipky.Count; i++)
        {
            Sipky[i].SetActive(false);
            Sipky[i].Transform.LocalPosition = _arrowPlaces.Length > i ? _arrowPlaces[i] : Sipky[i].Transform.LocalPosition;
        }
        _arrow = position >= 0 && position < Sipky.Count ? position : -1;
        if (_arrow >= 0)
        {
            Sipky[_arrow].SetActive(true);
        }
    }

    /// <summary>
    /// Keeps the panel, placed beside the element at its offset, inside the table's view. A panel that would leave the view at
    /// the side opens on the element's other side instead, its arrow mirrored; what still sticks out is pushed in, and the arrow
    /// slides along the panel's edge by as much, so it still points at the element.
    /// </summary>
    public void KeepInView(Vector3 element)
    {
        var position = Transform.Position;
        var half = Size / 2;
        var limit = ViewHalfSize - half;
        if (MathF.Abs(position.X) > limit.X && MathF.Abs(2 * element.X - position.X) < MathF.Abs(position.X))
        {
            position.X = 2 * element.X - position.X;
            ShowArrow(_arrow < 0 ? -1 : MirroredArrows[_arrow]);
        }
        var x = Math.Clamp(position.X, -limit.X, limit.X);
        var y = Math.Clamp(position.Y, -limit.Y, limit.Y);
        var shift = new Vector2(x - position.X, y - position.Y);
        Transform.Position = new Vector3(x, y, position.Z);
        if (_arrow < 0 || shift == Vector2.Zero)
        {
            return;
        }
        var arrow = Sipky[_arrow].Transform;
        var place = _arrowPlaces[_arrow];
        // An arrow on the top or bottom edge slides sideways, one on a side edge up and down, never past the panel's corners.
        var onSide = MathF.Abs(place.X) >= half.X;
        arrow.LocalPosition = onSide
            ? place with { Y = Math.Clamp(place.Y - shift.Y, -half.Y + ArrowCornerGap, half.Y - ArrowCornerGap) }
            : place with { X = Math.Clamp(place.X - shift.X, -half.X + ArrowCornerGap, half.X - ArrowCornerGap) };
    }

    public void UpgradeButtonClick()
    {
        UiKit.PlayButtonClick();
        var wallet = PaymentsScript.Instance;
        if (wallet.CanAfford(NextUpgradeId))
        {
            // The good's signal redraws the panel.
            wallet.BuyItem(NextUpgradeId);
            return;
        }
        GameModel.Instance.gameState.CashNeedToBuy = wallet.GetVirtualGoodPrice(NextUpgradeId);
        ScreenHolder.Instance.ShowScreen(ScreenIds.NoCashPopup);
    }

    public void HandlerSignalGoddBallanceChanged(string vgId)
    {
        // The worm's first level on table 1 is the tutorial's purchase: its panel closes so the tutorial's next step shows.
        if (vgId == Level1UpgradeModeScript.WormFirstLevelId)
        {
            GameObject.SetActive(false);
        }
        if (GameObject.ActiveSelf)
        {
            Redraw();
        }
    }

    /// <summary>The level to offer: one above the highest owned from f up, f when none is, n + 1 when level n is owned.</summary>
    private static int OfferedLevel(PanelElement element, PaymentsScript? wallet)
    {
        var n = element.LevelCount;
        if (wallet is null)
        {
            return element.FirstOffered;
        }
        if (wallet.IsItemOwned(element.Element.ItemId(n)))
        {
            return n + 1;
        }
        for (var k = n - 1; k >= element.FirstOffered; k--)
        {
            if (wallet.IsItemOwned(element.Element.ItemId(k)))
            {
                return k + 1;
            }
        }
        return element.FirstOffered;
    }

    private void RefreshButton()
    {
        var offering = NextUpgradeId != FULLY_UPGRADED;
        UpgradeButton?.GameObject.SetActive(offering);
        FajkaImage?.GameObject.SetActive(!offering);
        if (offering && UpgradeButton?.GetComponentInChildren<Text>() is { } price)
        {
            var amount = PaymentsScript.Instance.GetVirtualGoodPrice(NextUpgradeId);
            price.Value = amount.ToString("N0", CultureInfo.CurrentCulture);
        }
        if (UpgradeText is not null)
        {
            UpgradeText.Value = UpgradeTitle;
        }
    }
}
