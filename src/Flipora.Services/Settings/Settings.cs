using Flipora.Game.Controls;
using Flipora.Game.Services;

namespace Flipora.Services.Settings;

/// <summary>
/// The player's settings file, <c>settings.json</c> in the config folder: outside pages and probes, the remote
/// configuration's source, consent, the simulated ad network, the window, the key bindings, the volumes and the attract mode.
/// Every value has a default, so a file may name only what it changes.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";

    public PageSettings Pages { get; set; } = new();

    public ConnectivitySettings Connectivity { get; set; } = new();

    public RemoteConfigSettings RemoteConfig { get; set; } = new();

    public ConsentSettings Consent { get; set; } = new();

    public AdNetworkSettings AdNetwork { get; set; } = new();

    public WindowSettings Window { get; set; } = new();

    public ActionMap Keys { get; set; } = new();

    public AudioSettings Audio { get; set; } = new();

    public AttractSettings Attract { get; set; } = new();

    /// <summary>The addresses as the game sees them.</summary>
    public OutsideAddresses ToOutsideAddresses() => new()
    {
        StoreUrl = Pages.Store,
        MoreGamesUrl = Pages.MoreGames,
        PrivacyPolicyUrl = Pages.PrivacyPolicy,
        TermsOfServiceUrl = Pages.TermsOfService,
        GDPRUrl = Pages.Gdpr,
        WebpageUrl = Pages.Webpage,
        ServerUrl = Pages.Server,
        DefaultPictureUrl = Pages.DefaultPicture,
        MoreGamesPictureUrl = Pages.MoreGamesPicture,
        CreditsPictureUrl = Pages.CreditsPicture,
        GoogleProbeUrl = Connectivity.GoogleProbe,
        PublisherProbeUrl = Connectivity.PublisherProbe,
        StudioProbeUrl = Connectivity.StudioProbe,
    };

    /// <summary>The pages the game may open in the browser.</summary>
    public IReadOnlyList<string> OpenablePages() =>
        [Pages.Store, Pages.MoreGames, Pages.PrivacyPolicy, Pages.TermsOfService, Pages.Gdpr, Pages.Webpage];
}
