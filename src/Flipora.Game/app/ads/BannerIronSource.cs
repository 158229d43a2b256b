using Flipora.Engine.Core;
using Flipora.Engine.Input;

namespace Flipora.Game.Ads;

/// <summary>
/// The banner at the bottom of menu screens and end-of-game popups. The latest <see cref="ShowBanner"/> or
/// <see cref="HideBanner"/> wins, also when a load completes after it.
/// </summary>
public sealed class BannerIronSource : Behaviour
{
    /// <summary>The density of a screen drawn at one pixel per density-independent pixel.</summary>
    public const float BaseDpi = 160f;

    private readonly Action _loaded;
    private readonly Action<AdError> _loadFailed;
    private readonly Action _ignored;
    private AdBannerSize _bannerSize;
    private bool _isLoaded;
    private bool _canBeShowed;
    private IBannerAdService? _service;

    public BannerIronSource()
    {
        _loaded = BannerOnAdLoadedEvent;
        _loadFailed = BannerOnAdLoadFailedEvent;
        _ignored = static () => { };
    }

    /// <summary>Screen height taken by the banner in pixels; 0 while hidden.</summary>
    public float _bannerHeight { get; private set; }

    /// <summary>The screen's density; a desktop window is drawn at the base density.</summary>
    public float ScreenDpi { get; set; } = BaseDpi;

    /// <summary>True unless the player owns the ad-free item.</summary>
    public bool IsBannerEnabled => !AdFree.IsOwned;

    public bool IsLoaded => _isLoaded;

    /// <summary>The game currently wants the banner visible.</summary>
    public bool CanBeShowed => _canBeShowed;

    public AdBannerSize BannerSize => _bannerSize;

    protected override void Awake() => _bannerSize = AdBannerSize.Standard;

    protected override void Start()
    {
        _isLoaded = false;
        _canBeShowed = false;
        _bannerSize = AdBannerSize.Standard;
        // The facade adds its channels, so it is there.
        _service = Runtime.Services.Get<AdsHelperIronSource>().Network.Banner;
        if (_service is not null)
        {
            _service.BannerLoaded += _loaded;
            _service.BannerLoadFailed += _loadFailed;
            _service.BannerClicked += _ignored;
            _service.BannerScreenPresented += _ignored;
            _service.BannerScreenDismissed += _ignored;
            _service.BannerLeftApplication += _ignored;
        }
        ShowBanner();
    }

    protected override void OnDestroy()
    {
        if (_service is null)
        {
            return;
        }
        _service.BannerLoaded -= _loaded;
        _service.BannerLoadFailed -= _loadFailed;
        _service.BannerClicked -= _ignored;
        _service.BannerScreenPresented -= _ignored;
        _service.BannerScreenDismissed -= _ignored;
        _service.BannerLeftApplication -= _ignored;
    }

    internal void CaptureForReplay(AdvertsState state)
    {
        state.BannerLoaded = _isLoaded;
        state.BannerWanted = _canBeShowed;
        state.BannerHeight = _bannerHeight;
        state.BannerSize = _bannerSize;
    }

    internal void RestoreForReplay(AdvertsState state)
    {
        _isLoaded = state.BannerLoaded;
        _canBeShowed = state.BannerWanted;
        _bannerHeight = state.BannerHeight;
        _bannerSize = state.BannerSize;
    }

    public void ShowBanner()
    {
        if (!IsBannerEnabled || _service is null)
        {
            return;
        }
        _canBeShowed = true;
        if (_isLoaded)
        {
            DisplayBanner();
        }
        else
        {
            _service.LoadBanner(_bannerSize);
        }
    }

    public void HideBanner()
    {
        _canBeShowed = false;
        _service?.HideBanner();
        _bannerHeight = 0;
    }

    /// <summary>The screen height in pixels a banner of the size takes at the density.</summary>
    public static float CalculateBannerHeight(AdBannerSize size, float dpi, float screenHeightPixels)
    {
        var scale = dpi / BaseDpi;
        float height = size.IsSmart ? (scale * 720 >= screenHeightPixels ? 50 : 90) : size.Height;
        return scale * (height + 5);
    }

    public float CalculateBannerHeight(AdBannerSize size) => CalculateBannerHeight(size, ScreenDpi, InputState.ScreenSize.Y);

    private void DisplayBanner()
    {
        if (_canBeShowed)
        {
            // A banner shown again after a hide takes its height again.
            _bannerHeight = CalculateBannerHeight(_bannerSize);
            _service?.DisplayBanner();
        }
    }

    private void BannerOnAdLoadedEvent()
    {
        _isLoaded = true;
        _bannerHeight = CalculateBannerHeight(_bannerSize);
        if (_canBeShowed)
        {
            DisplayBanner();
        }
        else
        {
            HideBanner();
        }
    }

    // No retry: the next ShowBanner loads again.
    private void BannerOnAdLoadFailedEvent(AdError error) => _isLoaded = false;
}
