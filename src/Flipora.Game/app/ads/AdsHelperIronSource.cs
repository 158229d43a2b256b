using Flipora.Engine.Core;
using Flipora.Game.Services;
using Flipora.Game.Shell;

namespace Flipora.Game.Ads;

/// <summary>
/// The entry point of advertising: starts the ad network, adds the banner, interstitial and rewarded-video channels
/// and forwards each advert impression's revenue to analytics. Added once, after the privacy policy was accepted.
/// </summary>
public sealed class AdsHelperIronSource : Behaviour
{
    public const string POSITION_INTERESTIAL_DEFAULT = "POSITION_INTERESTIAL_DEFAULT";
    public const string POSITION_REWARDED_VIDEO = "POSITION_REWARDED_VIDEO";

    /// <summary>The analytics event of an advert impression; it carries no application version.</summary>
    public const string EventAdImpression = "ad_impression_is";

    private readonly Action<AdImpressionData?> _impressionHandler;
    private RewardedVideoIronSource? m_RewardedVideo;
    private InterstitialIronSource? m_Interstitial;
    private BannerIronSource? m_Banner;
    private IAdNetwork? _network;

    public AdsHelperIronSource()
    {
        _impressionHandler = ImpressionDataReadyEvent;
    }

    public static AdsHelperIronSource? Instance => Runtime.Services.Find<AdsHelperIronSource>();

    /// <summary>The facade, once the player has accepted the privacy policy; before that no advert is asked for.</summary>
    public static bool TryGet(out AdsHelperIronSource ads) => Runtime.Services.TryGet(out ads);

    /// <summary>Absent until the facade's first frame.</summary>
    public RewardedVideoIronSource? RewardedVideo => m_RewardedVideo;

    /// <summary>Absent until the facade's first frame.</summary>
    public InterstitialIronSource? Interstitial => m_Interstitial;

    /// <summary>Absent until the facade's first frame.</summary>
    public BannerIronSource? Banner => m_Banner;

    /// <summary>The run's ad network.</summary>
    internal IAdNetwork Network => _network ??= Runtime.Services.Get<IAdNetwork>();

    /// <summary>Adds the facade to the root object unless it is there already; the facade of the root.</summary>
    public static AdsHelperIronSource AddTo(GameObject root) =>
        root.GetComponent<AdsHelperIronSource>() ?? root.AddComponent<AdsHelperIronSource>();

    // The first frame rather than the creation, so the channels appear one frame after the facade is added.
    protected override void Start()
    {
        var network = Network;
        network.ImpressionDataReady += _impressionHandler;
        network.SetClientSideCallbacks(true);
        SetConsent(GameModel.Instance.gameState.IsPrivacyPolicyAccepted);
        network.Init(SettingsConstants.AdMediationAppKey);
        m_RewardedVideo = GameObject.GetComponent<RewardedVideoIronSource>() ?? GameObject.AddComponent<RewardedVideoIronSource>();
        m_Interstitial = GameObject.GetComponent<InterstitialIronSource>() ?? GameObject.AddComponent<InterstitialIronSource>();
        m_Banner = GameObject.GetComponent<BannerIronSource>() ?? GameObject.AddComponent<BannerIronSource>();
    }

    protected override void OnDestroy()
    {
        if (_network is not null)
        {
            _network.ImpressionDataReady -= _impressionHandler;
        }
    }

    public void SetConsent(bool isConsentProvided) => Network.SetConsent(isConsentProvided);

    /// <summary>Asks the network to check its set-up; it reports in the log.</summary>
    public void VerifyIntegration() => Network.ValidateIntegration();

    /// <summary>
    /// What decides the adverts of a game from here on, kept with its recording: the network's state (its random source starts
    /// again from the seed) and the channels' own.
    /// </summary>
    public AdvertsState CaptureForReplay(int seed)
    {
        var state = new AdvertsState
        {
            Network = Network.CaptureForReplay(seed),
            LastFullScreenAt = m_Interstitial?._lastTimeAdShowedScs ?? -1,
            InterstitialClosed = m_Interstitial?.isInterstitialAdClosed ?? false,
            VideoFlags = m_RewardedVideo?.CaptureForReplay() ?? [],
        };
        m_Banner?.CaptureForReplay(state);
        return state;
    }

    /// <summary>Puts the adverts back as a recorded game kept them; false while the channels are not there yet.</summary>
    public bool RestoreForReplay(AdvertsState state, int seed)
    {
        if (m_Interstitial is null || m_Banner is null || m_RewardedVideo is null)
        {
            return false;
        }
        if (state.Network is { } network)
        {
            Network.RestoreForReplay(network, seed);
        }
        m_Interstitial.RestoreForReplay(state.LastFullScreenAt, state.InterstitialClosed);
        m_Banner.RestoreForReplay(state);
        m_RewardedVideo.RestoreForReplay(state.VideoFlags);
        return true;
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool isPaused) => Network.OnApplicationPause(isPaused);

    /// <summary>Sends the impression's revenue straight to the analytics service, without the application version.</summary>
    public void ImpressionDataReadyEvent(AdImpressionData? impressionData)
    {
        if (impressionData is null)
        {
            return;
        }
        SendImpression(impressionData);
    }

    private static void SendImpression(AdImpressionData impression)
    {
        AnalyticsParameter[] parameters =
        [
            new("ad_platform", "ironSource"),
            new("ad_source", impression.AdNetwork),
            new("ad_unit_name", impression.AdUnit),
            new("ad_format", impression.InstanceName),
            new("currency", "USD"),
            new("value", impression.Revenue ?? 0),
        ];
        try
        {
            Runtime.Services.Get<IAnalyticsService>().LogEvent(EventAdImpression, parameters);
        }
        catch (Exception e)
        {
            // Reporting must never fail the advert that earned it.
            Log.Warning($"analytics event {EventAdImpression} dropped: {e.Message}");
        }
    }
}
