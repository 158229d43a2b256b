using Flipora.Engine.Core;
using Flipora.Engine.Timing;

namespace Flipora.Game.Ads;

/// <summary>
/// The full-screen advert asked for when the player declines a second chance. One stays loaded while adverts are on,
/// and two full-screen adverts (a paid rewarded video counts) are at least a minute of real time apart.
/// </summary>
public sealed class InterstitialIronSource : Behaviour
{
    public const int MIN_TIME_BETWEEN_ADS_SECS = 60;

    private readonly Action _ignored;
    private readonly Action<AdError> _loadFailed;
    private readonly Action<AdError> _showFailed;
    private readonly Action _closed;
    private readonly Action _showSucceeded;
    private IInterstitialAdService? _service;

    /// <summary>Real time since start when the last interstitial was shown or the last rewarded video paid; −1 = never.</summary>
    internal float _lastTimeAdShowedScs = -1;

    private Action<bool>? _callbackOnComplete;

    /// <summary>A failure waits to be delivered.</summary>
    internal bool isInterstitialAdFail;

    /// <summary>The advert was closed, or loading failed.</summary>
    internal bool isInterstitialAdClosed;

    public InterstitialIronSource()
    {
        _ignored = static () => { };
        _loadFailed = InterstitialOnAdLoadFailed;
        _showFailed = InterstitialOnAdShowFailedEvent;
        _closed = InterstitialOnAdClosedEvent;
        _showSucceeded = InterstitialOnAdShowSucceededEvent;
    }

    public float LastTimeAdShowedScs => _lastTimeAdShowedScs;

    protected override void Start()
    {
        // The facade adds its channels, so it is there.
        _service = Runtime.Services.Get<AdsHelperIronSource>().Network.Interstitial;
        if (_service is not null)
        {
            _service.InterstitialAdReady += _ignored;
            _service.InterstitialAdLoadFailed += _loadFailed;
            _service.InterstitialAdOpened += _ignored;
            _service.InterstitialAdClicked += _ignored;
            _service.InterstitialAdShowSucceeded += _showSucceeded;
            _service.InterstitialAdShowFailed += _showFailed;
            _service.InterstitialAdClosed += _closed;
        }
        _lastTimeAdShowedScs = -1;
        Load();
    }

    protected override void OnDestroy()
    {
        if (_service is null)
        {
            return;
        }
        _service.InterstitialAdReady -= _ignored;
        _service.InterstitialAdLoadFailed -= _loadFailed;
        _service.InterstitialAdOpened -= _ignored;
        _service.InterstitialAdClicked -= _ignored;
        _service.InterstitialAdShowSucceeded -= _showSucceeded;
        _service.InterstitialAdShowFailed -= _showFailed;
        _service.InterstitialAdClosed -= _closed;
    }

    public bool IsReady() => _service?.IsInterstitialReady() ?? false;

    /// <summary>No full-screen advert yet, or the last one was at least a minute of real time ago.</summary>
    public bool IsTimeReady() => _lastTimeAdShowedScs < 0 || Now - _lastTimeAdShowedScs >= MIN_TIME_BETWEEN_ADS_SECS;

    /// <summary>Loads an interstitial unless adverts are off or one is ready.</summary>
    public void Load()
    {
        if (!AdFree.IsOwned && _service is not null && !_service.IsInterstitialReady())
        {
            _service.LoadInterstitial();
        }
    }

    /// <summary>
    /// Shows the loaded interstitial; the callback hears on a later frame: true once it was closed, false when it could
    /// not be shown. The position is accepted but not passed on.
    /// </summary>
    public void Show(string position, Action<bool>? onComplete)
    {
        _callbackOnComplete = onComplete;
        if (AdFree.IsOwned || !IsTimeReady())
        {
            isInterstitialAdFail = true;
        }
        else if (IsReady())
        {
            isInterstitialAdFail = false;
            isInterstitialAdClosed = false;
            _service!.ShowInterstitial();
        }
        else
        {
            Load();
            isInterstitialAdFail = true;
        }
    }

    protected override void Update()
    {
        if (isInterstitialAdFail)
        {
            isInterstitialAdFail = false;
            Deliver(false);
        }
        if (isInterstitialAdClosed)
        {
            // The flag stays set until the next successful show clears it.
            Deliver(true);
        }
    }

    /// <summary>As at the start of a recorded game: the last full-screen advert's time and whether it was closed; no answer waits.</summary>
    internal void RestoreForReplay(float lastFullScreenAt, bool closed)
    {
        _lastTimeAdShowedScs = lastFullScreenAt;
        _callbackOnComplete = null;
        isInterstitialAdFail = false;
        isInterstitialAdClosed = closed;
    }

    /// <summary>A paid rewarded video starts the pause between full-screen adverts as well.</summary>
    internal void MarkFullScreenAdShown() => _lastTimeAdShowedScs = Now;

    private static float Now => (float)GameTime.UnscaledTime;

    // Dropped before it is called, so a callback that asks for another advert keeps its new callback.
    private void Deliver(bool success)
    {
        var callback = _callbackOnComplete;
        _callbackOnComplete = null;
        callback?.Invoke(success);
    }

    // Every failure retries at once, so one interstitial stays loaded.
    private void InterstitialOnAdLoadFailed(AdError error)
    {
        isInterstitialAdClosed = true;
        Load();
    }

    private void InterstitialOnAdShowFailedEvent(AdError error)
    {
        isInterstitialAdFail = true;
        Load();
    }

    private void InterstitialOnAdClosedEvent()
    {
        isInterstitialAdClosed = true;
        Load();
    }

    private void InterstitialOnAdShowSucceededEvent()
    {
        isInterstitialAdClosed = false;
        _lastTimeAdShowedScs = Now;
    }
}
