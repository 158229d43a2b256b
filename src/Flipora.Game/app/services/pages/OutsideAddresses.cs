namespace Flipora.Game.Services;

/// <summary>The addresses of the outside pages and of the connectivity probes, as the run's settings give them.</summary>
public sealed class OutsideAddresses
{
    /// <summary>The game's page in the application store.</summary>
    public string StoreUrl { get; init; } = "";

    /// <summary>The publisher's page in the application store.</summary>
    public string MoreGamesUrl { get; init; } = "";

    public string PrivacyPolicyUrl { get; init; } = "";

    public string TermsOfServiceUrl { get; init; } = "";

    /// <summary>The publisher's data-protection page.</summary>
    public string GDPRUrl { get; init; } = "";

    /// <summary>The publisher's web site.</summary>
    public string WebpageUrl { get; init; } = "";

    /// <summary>The publisher's server address.</summary>
    public string ServerUrl { get; init; } = "";

    /// <summary>The picture a remote picture shows when it is given no address of its own.</summary>
    public string DefaultPictureUrl { get; init; } = "";

    /// <summary>The picture of the publisher's games (exit popup).</summary>
    public string MoreGamesPictureUrl { get; init; } = "";

    /// <summary>The picture on the credits popup.</summary>
    public string CreditsPictureUrl { get; init; } = "";

    /// <summary>The first connectivity probe, a well-known home page.</summary>
    public string GoogleProbeUrl { get; init; } = "";

    /// <summary>The second probe, the publisher's server under "/server/".</summary>
    public string PublisherProbeUrl { get; init; } = "";

    /// <summary>The third probe, the developer studio's home page.</summary>
    public string StudioProbeUrl { get; init; } = "";
}
