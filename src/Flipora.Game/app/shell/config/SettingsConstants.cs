using Flipora.Engine.Core;
using Flipora.Game.Services;

namespace Flipora.Game.Shell;

/// <summary>
/// The fixed settings of the application. Addresses and the ad key are deployment data: they come from the
/// run's settings file through <see cref="GameServices"/>, so none is built into the code.
/// </summary>
public static class SettingsConstants
{
    public const string DEFAULT_SERVER_CONFIG_KEY = "server_config";

    /// <summary>The text resource shipped with the game that holds the default server configuration.</summary>
    public const string DefaultServerConfigResource = "DefaultServerConfig";

    public const string PackageName = "com.vellumark.flipora";

    public const string ProductName = "Flipora";

    /// <summary>Stands in for a missing default resource, low enough that any fetched record wins.</summary>
    private const string FallbackServerConfig = "{\"Version\":0,\"AppVersionRequired\":0}";

    /// <summary>The text of the "DefaultServerConfig" resource; the engine loads it once per run and keeps it.</summary>
    public static string DEFAULT_SERVER_CONFIG
    {
        get
        {
            var text = Resources.LoadText(DefaultServerConfigResource)?.Text;
            if (text is null)
            {
                Log.Error($"The resource {DefaultServerConfigResource} cannot be loaded; using version 0.");
                return FallbackServerConfig;
            }
            return text;
        }
    }

    /// <summary>The ad mediation service's application key. A secret: never log or show it.</summary>
    public static string AdMediationAppKey => GameServices.Current.AdMediationAppKey;

    public static string StoreUrl => GameServices.Current.Addresses.StoreUrl;

    public static string MoreGamesUrl => GameServices.Current.Addresses.MoreGamesUrl;

    public static string PrivacyPolicyUrl => GameServices.Current.Addresses.PrivacyPolicyUrl;

    public static string TermsOfServiceUrl => GameServices.Current.Addresses.TermsOfServiceUrl;

    public static string GDPRUrl => GameServices.Current.Addresses.GDPRUrl;

    public static string VellumarkWebpageUrl => GameServices.Current.Addresses.WebpageUrl;

    public static string VellumarkServerUrl => GameServices.Current.Addresses.ServerUrl;
}
