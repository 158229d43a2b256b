using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Ads;

namespace Flipora.Game.Screens;

/// <summary>
/// Keeps a control at the foot of a screen clear of the banner: while one shows, the control stands the banner's height higher,
/// so no balance, button or landing place of flying coins lies under it. The desktop draws the banner in the canvas's units, so the
/// height the banner channel reports is taken in those units.
/// </summary>
public sealed class AboveBanner : Behaviour
{
    private RectTransform? _rect;
    private Vector2 _rest;
    private float _lift;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (_rect is null)
        {
            if (Transform is not RectTransform rect)
            {
                return;
            }
            _rect = rect;
            _rest = rect.AnchoredPosition;
        }
        var lift = AdsHelperIronSource.TryGet(out var ads) && ads.Banner is { } banner ? banner._bannerHeight : 0f;
        if (lift == _lift)
        {
            return;
        }
        _lift = lift;
        _rect.AnchoredPosition = _rest + new Vector2(0, lift);
    }
}
