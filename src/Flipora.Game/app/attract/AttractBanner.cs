using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;
using Flipora.Game.Screens;
using Flipora.Game.Utils;

namespace Flipora.Game.Attract;

/// <summary>The attract mode's invitation over its screens, blinking so it reads as an invitation rather than part of the game.</summary>
public sealed class AttractBanner : Behaviour
{
    public const string Invitation = "PRESS ANY KEY";

    // Above every screen and popup, the adverts' overlay at 30,000 and a replay's mark.
    public const int Order = 30_002;

    private const float BlinkSeconds = 0.6f;

    public Text? Label;

    /// <summary>Puts the banner over the game on show in the run in place.</summary>
    public static AttractBanner Show()
    {
        var go = GameObject.CreateWith<RectTransform>("AttractBanner");
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(UiKit.Width, UiKit.Height);
        canvas.SortingOrder = Order;
        // No bars of its own: they would cover the table's side panels in a wide window.
        AddScaler(go)._BlackBorder = false;
        return AddTo(go.Transform, new Vector2(0, 150));
    }

    /// <summary>
    /// Fits an overlay canvas of the attract mode to the window; the screens' own canvas stays the run's scaler, which the side
    /// panels and the flying cash measure by.
    /// </summary>
    public static CanvasScalerCustom AddScaler(GameObject canvas)
    {
        var main = Runtime.Services.TryGet<CanvasScalerCustom>(out var found) ? found : null;
        var scaler = canvas.AddComponent<CanvasScalerCustom>();
        scaler._PortraitLayoutOnly = true;
        if (main is not null)
        {
            Runtime.Services.Add(main);
        }
        return scaler;
    }

    /// <summary>The banner on a canvas already there (the scores screen's), at a position of it.</summary>
    public static AttractBanner AddTo(Transform parent, Vector2 position)
    {
        var panel = UiKit.Panel("Panel", parent, position, new Vector2(360, 64));
        panel.RaycastTarget = false;
        panel.Color = UiPalette.Backdrop;
        var banner = panel.GameObject.AddComponent<AttractBanner>();
        banner.Label = UiKit.Label("Text", panel.Transform, Invitation, UiKit.ButtonSize + 4, Vector2.Zero, new Vector2(340, 56));
        banner.Label.Color = UiPalette.Gold;
        banner.Label.Font = UiKit.BoldFont();
        return banner;
    }

    protected override void LateUpdate()
    {
        if (Label is null)
        {
            return;
        }
        // Shown two beats in three.
        var lit = GameTime.UnscaledTime % (3 * BlinkSeconds) < 2 * BlinkSeconds;
        if (Label.Enabled != lit)
        {
            Label.Enabled = lit;
        }
    }
}
