using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Utils;

namespace Flipora.Game.Economy;

/// <summary>Builds the coin and gem panels the screens show at their top: a pill with the currency's icon and the balance.</summary>
public static class CurrencyPanels
{
    public const string CoinPanelName = "SoftCurrencyButton";
    public const string GemPanelName = "HardCurrencyButton";
    public const string CoinIcon = "Sprites/ui/icon_coin";
    public const string GemIcon = "Sprites/ui/icon_gem";
    public const string PanelSprite = "Sprites/ui/panel_pill";

    public static readonly Vector2 PanelSize = new(160, 48);

    /// <summary>Seconds between re-layouts of a panel's icon and balance, so a changed balance is re-centred soon.</summary>
    public const float BalanceLayoutRefresh = 0.2f;

    /// <summary>A coin panel under the parent, its centre at the anchored position (anchors in the parent's centre; change them freely).</summary>
    public static SoftCurrencyScript BuildCoinPanel(RectTransform parent, Vector2 anchoredPosition) =>
        Build<SoftCurrencyScript>(parent, anchoredPosition, CoinPanelName, CoinIcon);

    /// <summary>A gem panel under the parent, placed the same way.</summary>
    public static HardCurrencyScript BuildGemPanel(RectTransform parent, Vector2 anchoredPosition) =>
        Build<HardCurrencyScript>(parent, anchoredPosition, GemPanelName, GemIcon);

    private static T Build<T>(RectTransform parent, Vector2 anchoredPosition, string name, string icon) where T : BalanceDisplay, new()
    {
        var panel = GameObject.CreateWith<RectTransform>(name);
        var rect = (RectTransform)panel.Transform;
        rect.SetParent(parent, false);
        rect.SizeDelta = PanelSize;
        rect.AnchoredPosition = anchoredPosition;
        var background = panel.AddComponent<Image>();
        background.Sprite = Resources.Load<Sprite>(PanelSprite);
        var button = panel.AddComponent<Button>();
        button.TargetGraphic = background;

        var iconObject = GameObject.CreateWith<RectTransform>("Icon");
        var iconRect = (RectTransform)iconObject.Transform;
        iconRect.SetParent(rect, false);
        iconRect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        iconRect.SizeDelta = new Vector2(44, 44);
        var iconImage = iconObject.AddComponent<Image>();
        iconImage.Sprite = Resources.Load<Sprite>(icon);
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;

        var textObject = GameObject.CreateWith<RectTransform>("Balance");
        var textRect = (RectTransform)textObject.Transform;
        textRect.SetParent(rect, false);
        textRect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        // The widest balance the pill has room for beside the icon.
        textRect.SizeDelta = new Vector2(PanelSize.X - 60, PanelSize.Y - 8);
        var text = textObject.AddComponent<Text>();
        text.FontSize = 26;
        text.Alignment = TextAnchor.MiddleLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;

        // The icon sits snug against the number, the pair centred in the pill whatever the balance's length.
        var row = panel.AddComponent<AlignFormater>();
        row._Transforms = [iconRect, textRect];
        row._DynamicText = true;
        row._Space = 4;
        row._CenterAlign = true;
        row._ShiftY = -PanelSize.Y / 2;
        row._AutoRefresh = true;
        row._RefreshTime = BalanceLayoutRefresh;
        row.Init();

        // Last, so that it finds the button and the text when it is created and enabled.
        return panel.AddComponent<T>();
    }
}
