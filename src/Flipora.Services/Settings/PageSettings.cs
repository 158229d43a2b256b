namespace Flipora.Services.Settings;

/// <summary>The publisher's outside pages. The defaults are placeholders under the reserved ".example" domain.</summary>
public sealed class PageSettings
{
    /// <summary>The game's page in the application store (rating).</summary>
    public string Store { get; set; } = "https://store.vellumark.example/apps/flipora";

    /// <summary>The publisher's page in the application store (more games).</summary>
    public string MoreGames { get; set; } = "https://store.vellumark.example/developer/vellumark";

    public string PrivacyPolicy { get; set; } = "https://www.vellumark.example/privacy-policy";

    public string TermsOfService { get; set; } = "https://www.vellumark.example/terms-of-service";

    /// <summary>The data-protection page.</summary>
    public string Gdpr { get; set; } = "https://www.vellumark.example/gdpr";

    /// <summary>The publisher's web site.</summary>
    public string Webpage { get; set; } = "https://www.vellumark.example/";

    /// <summary>The publisher's server.</summary>
    public string Server { get; set; } = "https://server.vellumark.example/";

    /// <summary>The picture a remote picture shows when no other address is given.</summary>
    public string DefaultPicture { get; set; } = "https://www.vellumark.example/pictures/default.png";

    /// <summary>The picture of the publisher's games on the exit popup.</summary>
    public string MoreGamesPicture { get; set; } = "https://www.vellumark.example/pictures/more-games.png";

    /// <summary>The picture on the credits popup.</summary>
    public string CreditsPicture { get; set; } = "https://www.vellumark.example/pictures/credits.png";
}
