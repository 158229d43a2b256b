/*
 * Builds and updates the object tree that shows a banner and a full-window advert. Present is the
 * entry point: it takes the wanted state, builds the tree if it is needed and absent, and calls
 * ApplyBanner or ApplyFullScreen only for the parts that differ from the state kept in _shown.
 * Presses go the other way, from the buttons' listeners to the network, and the overlay changes
 * only when a later Present brings a new state.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Ads;

namespace Flipora.Services.Ads;

/// <summary>
/// Draws the local network's adverts over everything the game draws: a banner strip at the bottom of the window and a
/// full-window interstitial or rewarded video with its countdown and the close button <see cref="CloseButtonName"/>.
/// The objects are built on the first advert of a run and only changed when what is shown changes.
/// </summary>
public sealed class AdOverlay(LocalAdNetwork network) : IAdOverlay
{
    public const string RootName = "AdOverlay";
    public const string BannerName = "AdBanner";
    public const string FullScreenName = "AdFullScreen";
    public const string CloseButtonName = "AdCloseButton";
    public const string CountdownName = "AdCountdown";

    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 30000;

    /// <summary>
    /// Highest number of seconds the countdown shows; the text arrays have one more entry because 0
    /// is an index too.
    /// </summary>
    private const int MaxCachedSeconds = 600;

    private static readonly Color Backdrop = new(0.02f, 0.02f, 0.06f, 0.96f);
    private static readonly Color BannerColor = new(0.07f, 0.16f, 0.36f);
    private static readonly Color Accent = new(1f, 0.76f, 0.03f);
    private static readonly Color VideoColor = new(0.42f, 0.12f, 0.5f);
    private static readonly Color InterstitialColor = new(0.05f, 0.42f, 0.44f);

    /// <summary>
    /// Countdown texts by seconds left, each made the first time it is needed and then reused, so a
    /// repeated countdown builds no new strings.
    /// </summary>
    private readonly string?[] _rewardIn = new string?[MaxCachedSeconds + 1];
    private readonly string?[] _closeIn = new string?[MaxCachedSeconds + 1];
    /// <summary>
    /// The state last applied. ApplyFullScreen compares against it, so Present must replace it only
    /// after the apply calls.
    /// </summary>
    private AdOverlayState _shown;
    private GameObject? _root;
    /// <summary>
    /// This and the other parts below are set by Build and may be used only after it has run for
    /// the current root.
    /// </summary>
    private RectTransform _banner = null!;
    private GameObject _fullScreen = null!;
    private Image _card = null!;
    private Text _title = null!;
    private Text _body = null!;
    private Text _countdown = null!;
    private RectTransform _progress = null!;
    private GameObject _progressBar = null!;
    private GameObject _closeButton = null!;

    /// <summary>The overlay's root; absent before the first advert of a run.</summary>
    public GameObject? Root => _root.IsNullOrDestroyed() ? null : _root;

    public void Present(in AdOverlayState state)
    {
        // A root that was destroyed counts as not built, so the next visible advert makes a fresh
        // tree.
        var built = !_root.IsNullOrDestroyed();
        if (!built && !state.BannerVisible && state.FullScreen == AdOverlayKind.None)
        {
            return;
        }
        if (!built)
        {
            Build();
            // A fresh tree has none of the old content. The default state has no full-screen
            // advert, so ApplyFullScreen sees a change of kind and sets colours and texts again.
            _shown = default;
            ApplyBanner(state);
            ApplyFullScreen(state);
        }
        else
        {
            if (state.BannerVisible != _shown.BannerVisible || state.BannerSize != _shown.BannerSize)
            {
                ApplyBanner(state);
            }
            if (state.FullScreen != _shown.FullScreen || state.SecondsLeft != _shown.SecondsLeft || state.CloseButtonVisible != _shown.CloseButtonVisible)
            {
                ApplyFullScreen(state);
            }
        }
        if (state.FullScreen == AdOverlayKind.RewardedVideo)
        {
            // Updated on every call, since the bar moves between whole seconds. With 12 s left of
            // 30 s, done is 1 - 12 / 30 = 0.6 and the fill reaches 60 % of the bar. The floor of
            // 0.001 prevents a division by zero for a video length of 0.
            var done = (float)(1 - network.RewardedVideoSecondsLeft / Math.Max(0.001, network.Options.RewardedVideoSeconds));
            _progress.AnchorMax = new Vector2(Math.Clamp(done, 0, 1), 1);
        }
        _shown = state;
    }

    /// <summary>The banner's height in canvas units: the size's own, the smart size's by the window's height.</summary>
    public static float BannerHeight(AdBannerSize size) =>
        size.IsSmart ? (InputState.ScreenSize.Y > 720 ? 90 : 50) : size.Height;

    private void ApplyBanner(in AdOverlayState state)
    {
        _banner.GameObject.SetActive(state.BannerVisible);
        // The banner is anchored across the full width, so a width of 0 here means exactly as wide
        // as its parent.
        _banner.SizeDelta = new Vector2(0, BannerHeight(state.BannerSize));
    }

    private void ApplyFullScreen(in AdOverlayState state)
    {
        var kind = state.FullScreen;
        _fullScreen.SetActive(kind != AdOverlayKind.None);
        if (kind == AdOverlayKind.None)
        {
            return;
        }
        var video = kind == AdOverlayKind.RewardedVideo;
        // Colours, texts and the progress bar depend on the kind alone, so a tick of the countdown
        // skips them.
        if (kind != _shown.FullScreen)
        {
            _card.Color = video ? VideoColor : InterstitialColor;
            _title.Value = video ? "REWARDED VIDEO" : "ADVERT";
            _body.Value = video
                ? "Watch to the end\nfor your reward"
                : "Starlit Orchard\nGrow, match and bloom!";
            _progressBar.SetActive(video);
        }
        // Keeps the index inside the text arrays: 750 shows as 600 and a negative number as 0.
        var seconds = Math.Clamp(state.SecondsLeft, 0, MaxCachedSeconds);
        // A video keeps its reward text even while the close button is visible; an interstitial's
        // countdown goes blank once the button appears.
        _countdown.Value = video
            ? _rewardIn[seconds] ??= $"Reward in {seconds} s"
            : state.CloseButtonVisible ? "" : _closeIn[seconds] ??= $"Close in {seconds} s";
        _closeButton.SetActive(state.CloseButtonVisible);
    }

    /// <summary>
    /// Creates the whole tree under one canvas. Later siblings are drawn over earlier ones, so the
    /// full-screen part follows the banner, and the close button follows the card.
    /// </summary>
    private void Build()
    {
        _root = GameObject.CreateWith<RectTransform>(RootName);
        var canvas = _root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var rootRect = (RectTransform)_root.Transform;

        _banner = Rect(BannerName, rootRect, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 50));
        var bannerImage = _banner.GameObject.AddComponent<Image>();
        bannerImage.Color = BannerColor;
        var bannerButton = _banner.GameObject.AddComponent<Button>();
        bannerButton.OnClick.AddListener(() => network.ClickAdvert(banner: true));
        var stripe = Rect("AdBannerStripe", _banner, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 3));
        Plain(stripe, Accent);
        var badge = Rect("AdBannerBadge", _banner, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(44, 24));
        Plain(badge, Accent);
        Label("AdBannerBadgeText", badge, "AD", 16, Color.Black);
        // The box is 80 narrower than the banner and moved 30 to the right, which leaves 70 free
        // on the left and 10 on the right. The badge ends at 10 + 44 = 54, so the text starts
        // clear of it.
        Label("AdBannerText", Rect("AdBannerTextBox", _banner, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(-80, 0)),
            "Starlit Orchard  -  play free today", 22, Color.White);

        var full = Rect(FullScreenName, rootRect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540 * 4, 960 * 4));
        _fullScreen = full.GameObject;
        // A backdrop far larger than the canvas covers the window's margins too, and takes every touch meant for the game.
        Plain(full, Backdrop).RaycastTarget = true;
        // A centred area of fixed size holds the card, countdown and close button, so their places
        // do not depend on the oversized backdrop.
        var area = Rect("AdArea", full, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 960));
        var card = Rect("AdCard", area, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(460, 560));
        _card = Plain(card, InterstitialColor);
        // Plain switches touches off, and the card needs them on for its button.
        _card.RaycastTarget = true;
        var cardButton = card.GameObject.AddComponent<Button>();
        cardButton.OnClick.AddListener(() => network.ClickAdvert(banner: false));
        var sun = Rect("AdPicture", card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(180, 180));
        Plain(sun, Accent);
        var inner = Rect("AdPictureInner", sun, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        Plain(inner, new Color(1f, 0.45f, 0.2f));
        _title = Label("AdTitle", Rect("AdTitleBox", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 60)),
            "ADVERT", 40, Color.White);
        _body = Label("AdBody", Rect("AdBodyBox", card, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(-40, 150)),
            "", 32, Color.White);
        var bar = Rect("AdProgress", card, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-60, 16));
        Plain(bar, new Color(0, 0, 0, 0.45f));
        _progressBar = bar.GameObject;
        // Both anchors start at the left edge with no added size, so the fill has zero width until
        // Present moves its right anchor.
        _progress = Rect("AdProgressFill", bar, Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        Plain(_progress, Accent);
        _countdown = Label(CountdownName, Rect("AdCountdownBox", area, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(460, 50)),
            "", 28, Accent);

        var close = Rect(CloseButtonName, area, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -24), new Vector2(64, 64));
        Plain(close, new Color(0.92f, 0.92f, 0.95f)).RaycastTarget = true;
        close.GameObject.AddComponent<Button>().OnClick.AddListener(() => network.CloseFullScreenAdvert());
        Label("AdCloseLabel", close, "X", 36, Color.Black);
        _closeButton = close.GameObject;

        // Both parts start hidden; Present applies the wanted state straight after the build.
        _banner.GameObject.SetActive(false);
        _fullScreen.SetActive(false);
    }

    /// <summary>
    /// Size and position are relative to the anchors. Where the anchors span the parent, size is
    /// added to the parent's extent: a size of (-40, 60) on a box anchored across the width gives
    /// 40 less than the parent's width and a height of 60.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        rt.SetAnchors(anchorMin, anchorMax);
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Touches are off so that decoration does not take presses meant for the button beneath it;
    /// callers that need them switch them on through the returned image.
    /// </summary>
    private static Image Plain(RectTransform rect, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The text gets a child object stretched over the parent, so centring it there centres it on
    /// the parent.
    /// </summary>
    private static Text Label(string name, RectTransform parent, string value, int size, Color color)
    {
        var rect = Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
