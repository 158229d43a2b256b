using Flipora.Engine.Core;
using Flipora.Engine.Storage;
using Flipora.Engine.Timing;
using Flipora.Game.Ads;

namespace Flipora.Services.Ads;

/// <summary>
/// An ad network of our own for a desktop build, which no real one reaches: it loads, fills or fails, opens, closes,
/// pays and reports impressions as a mediation service does, on the main thread, always on a later frame than the
/// call that caused it. Register it with the engine after the reset; <see cref="Overlay"/> draws its adverts.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public const string NetworkName = "LocalAdNetwork";

    internal static readonly AdError NoFill = new(509, "No ads to show");
    internal static readonly AdError NothingToShow = new(509, "No ad loaded to show");
    internal static readonly AdError PlaybackFailed = new(520, "The advert failed to play");
    internal static readonly AdError NotInitialised = new(508, "The network was not initialised with a valid application key");
    internal static readonly AdError Capped = new(524, "The interstitial is capped until more games have ended");


    private readonly LocalBannerAds _banner;
    private readonly LocalInterstitialAds _interstitial;
    private readonly LocalRewardedVideoAds _rewardedVideo;
    private Random _random;
    private readonly List<AdImpressionData> _impressions = new(4);
    private readonly ProfileDatabase? _database;
    private bool _initialised;
    private bool _validKey;

    /// <param name="database">
    /// Keeps the interstitial's pacing across runs, in its own <c>ad_pacing</c> table; without one the pacing starts again with each run.
    /// </param>
    public LocalAdNetwork(LocalAdNetworkOptions? options = null, ProfileDatabase? database = null)
    {
        Options = options ?? new LocalAdNetworkOptions();
        _database = database;
        RequestsSinceInterstitial = ReadPacing(database);
        _random = new Random(Options.Seed);
        _banner = new LocalBannerAds(this);
        _interstitial = new LocalInterstitialAds(this);
        _rewardedVideo = new LocalRewardedVideoAds(this);
        Overlay = new AdOverlay(this);
    }

    public LocalAdNetworkOptions Options { get; private set; }

    /// <summary>Draws the adverts over the game; a test of the network's events alone may set none.</summary>
    public IAdOverlay? Overlay { get; set; }

    public IBannerAdService Banner => _banner;

    public IInterstitialAdService Interstitial => _interstitial;

    public IRewardedVideoAdService RewardedVideo => _rewardedVideo;

    public event Action<AdImpressionData?>? ImpressionDataReady;

    public bool ConsentProvided { get; private set; }

    public bool ClientSideCallbacks { get; private set; }

    public bool IsPaused => Clock.Paused;

    public bool IsFullScreenAdvertOnScreen => _interstitial.IsShowing || _rewardedVideo.IsShowing;

    /// <summary>What the overlay shows now.</summary>
    public AdOverlayState State
    {
        get
        {
            var kind = _interstitial.IsShowing ? AdOverlayKind.Interstitial
                : _rewardedVideo.IsShowing ? AdOverlayKind.RewardedVideo
                : AdOverlayKind.None;
            var left = kind switch
            {
                AdOverlayKind.Interstitial => _interstitial.SecondsLeft,
                AdOverlayKind.RewardedVideo => _rewardedVideo.SecondsLeft,
                _ => 0,
            };
            var closeVisible = kind == AdOverlayKind.RewardedVideo || _interstitial.CloseButtonVisible;
            return new AdOverlayState(_banner.IsVisible, _banner.Size, kind, (int)Math.Ceiling(left), closeVisible);
        }
    }

    /// <summary>Seconds until the rewarded video on screen pays; 0 when none is shown.</summary>
    public double RewardedVideoSecondsLeft => _rewardedVideo.SecondsLeft;

    internal AdClock Clock { get; } = new();

    /// <summary>Interstitial requests since the last interstitial was shown.</summary>
    internal int RequestsSinceInterstitial { get; private set; }

    internal bool FullScreenBusy => _interstitial.OpensOrShows || _rewardedVideo.OpensOrShows;

    public void SetClientSideCallbacks(bool enabled) => ClientSideCallbacks = enabled;

    public void SetConsent(bool isConsentProvided) => ConsentProvided = isConsentProvided;

    public void Init(string appKey)
    {
        if (_initialised)
        {
            return;
        }
        _initialised = true;
        _validKey = IsValidAppKey(appKey);
        if (!_validKey)
        {
            // The key is a secret: say what is wrong with it, never what it is.
            Log.Warning("ad network: the application key is not 8 hexadecimal characters; no advert will fill");
        }
        _rewardedVideo.Start();
    }

    public void ValidateIntegration()
    {
        Log.Info(
            $"ad network: {NetworkName}, initialised {_initialised}, application key {(_validKey ? "valid" : "missing or malformed")}, " +
            $"consent {ConsentProvided}, client-side callbacks {ClientSideCallbacks}");
    }

    public void OnApplicationPause(bool isPaused) => Clock.Paused = isPaused;

    /// <summary>The close button of the full-window advert; false when there is none or it is not offered yet.</summary>
    public bool CloseFullScreenAdvert() => _interstitial.Close() || _rewardedVideo.Close();

    public string? FullScreenCloseButton => AdOverlay.CloseButtonName;

    /// <summary>A tap on an advert: the banner, or the full-window advert when one is shown.</summary>
    public void ClickAdvert(bool banner)
    {
        if (banner)
        {
            _banner.Click();
        }
        else
        {
            _interstitial.Click();
            _rewardedVideo.Click();
        }
    }

    public void OnFrameStart()
    {
        Clock.Advance(GameTime.UnscaledDeltaTime);
        for (var i = 0; i < _impressions.Count; i++)
        {
            ImpressionDataReady?.Invoke(_impressions[i]);
        }
        _impressions.Clear();
        _banner.Step();
        _interstitial.Step();
        _rewardedVideo.Step();
    }

    // After the game's step, so what the game asked for this frame is drawn this frame.
    public void OnFrameEnd() => Overlay?.Present(State);

    /// <summary>Counts a request for an interstitial; true when it is due, every <see cref="LocalAdNetworkOptions.InterstitialEveryGames"/> requests.</summary>
    internal bool CountInterstitialRequest()
    {
        KeepPacing(RequestsSinceInterstitial + 1);
        return RequestsSinceInterstitial >= Options.InterstitialEveryGames;
    }

    /// <summary>An interstitial opened: the count starts again. One that failed to play leaves the next request due.</summary>
    internal void InterstitialShown() => KeepPacing(0);

    private void KeepPacing(int requests)
    {
        RequestsSinceInterstitial = requests;
        if (_database is not { } database)
        {
            return;
        }
        database.Durable(() =>
        {
            using var write = database.Connection.CreateCommand();
            write.CommandText = "INSERT OR REPLACE INTO ad_pacing(id, requests) VALUES (1, $n)";
            write.Parameters.AddWithValue("$n", requests);
            write.ExecuteNonQuery();
        });
    }

    private static int ReadPacing(ProfileDatabase? database)
    {
        if (database is null)
        {
            return 0;
        }
        using (var create = database.Connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS ad_pacing(id INTEGER PRIMARY KEY CHECK (id = 1), requests INTEGER NOT NULL)";
            create.ExecuteNonQuery();
        }
        using var read = database.Connection.CreateCommand();
        read.CommandText = "SELECT requests FROM ad_pacing WHERE id = 1";
        return read.ExecuteScalar() is long requests and >= 0 and <= int.MaxValue ? (int)requests : 0;
    }

    /// <summary>Format 1 had no pacing: each of its requests could show.</summary>
    private const int ReplayStateVersion = 2;

    /// <summary>
    /// Everything that decides the adverts from here on, for a recorded game: the set-up, the clock and each advert's state,
    /// after the network's own random source has started again from the seed (which a playback starts from too).
    /// </summary>
    public byte[]? CaptureForReplay(int seed)
    {
        _random = new Random(seed);
        var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes))
        {
            w.Write(ReplayStateVersion);
            w.Write(_initialised);
            w.Write(_validKey);
            w.Write(ConsentProvided);
            w.Write(ClientSideCallbacks);
            w.Write(Clock.Now);
            w.Write(Clock.Frame);
            w.Write(Clock.Paused);
            w.Write(Options.FillRate);
            w.Write(Options.FailureRate);
            w.Write(Options.LoadTimeSeconds);
            w.Write(Options.InterstitialSeconds);
            w.Write(Options.RewardedVideoSeconds);
            w.Write(Options.InterstitialEveryGames);
            w.Write(RequestsSinceInterstitial);
            _banner.WriteState(w);
            _interstitial.WriteState(w);
            _rewardedVideo.WriteState(w);
        }
        return bytes.ToArray();
    }

    /// <summary>Puts the adverts back as a recording kept them; a state this version cannot read throws <see cref="InvalidDataException"/>.</summary>
    public void RestoreForReplay(byte[] state, int seed)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(state, writable: false));
            var version = r.ReadInt32();
            if (version is < 1 or > ReplayStateVersion)
            {
                throw new InvalidDataException($"adverts recorded in format {version}, this program reads formats 1 to {ReplayStateVersion}");
            }
            _initialised = r.ReadBoolean();
            _validKey = r.ReadBoolean();
            ConsentProvided = r.ReadBoolean();
            ClientSideCallbacks = r.ReadBoolean();
            var now = r.ReadDouble();
            Clock.Set(now, r.ReadInt64());
            Clock.Paused = r.ReadBoolean();
            Options = Options with
            {
                FillRate = r.ReadDouble(),
                FailureRate = r.ReadDouble(),
                LoadTimeSeconds = r.ReadDouble(),
                InterstitialSeconds = r.ReadDouble(),
                RewardedVideoSeconds = r.ReadDouble(),
            };
            var paced = version >= 2;
            Options = Options with { InterstitialEveryGames = paced ? r.ReadInt32() : 1 };
            RequestsSinceInterstitial = paced ? r.ReadInt32() : 0;
            _banner.ReadState(r);
            _interstitial.ReadState(r);
            _rewardedVideo.ReadState(r);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the recorded adverts end early");
        }
        _impressions.Clear();
        _random = new Random(seed);
    }

    /// <summary>Whether a load fills; the error says why not.</summary>
    internal bool Fills(out AdError error)
    {
        if (!_initialised || !_validKey)
        {
            error = NotInitialised;
            return false;
        }
        error = NoFill;
        return _random.NextDouble() < Options.FillRate;
    }

    internal bool FailsToPlay(out AdError error)
    {
        error = PlaybackFailed;
        return _random.NextDouble() < Options.FailureRate;
    }

    /// <summary>Reported on the next frame, as the network's callback would be.</summary>
    internal void ReportImpression(AdImpressionData data) => _impressions.Add(data);

    public static bool IsValidAppKey(string? key)
    {
        if (key is null || key.Length != 8)
        {
            return false;
        }
        foreach (var c in key)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }
        return true;
    }
}
