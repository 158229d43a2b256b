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
    public static string AdMediationAppKey => Runtime.Services.Get<AppIdentity>().AdMediationAppKey;

    public static string StoreUrl => Runtime.Services.Get<OutsideAddresses>().StoreUrl;

    public static string MoreGamesUrl => Runtime.Services.Get<OutsideAddresses>().MoreGamesUrl;

    public static string PrivacyPolicyUrl => Runtime.Services.Get<OutsideAddresses>().PrivacyPolicyUrl;

    public static string TermsOfServiceUrl => Runtime.Services.Get<OutsideAddresses>().TermsOfServiceUrl;

    public static string GDPRUrl => Runtime.Services.Get<OutsideAddresses>().GDPRUrl;

    public static string VellumarkWebpageUrl => Runtime.Services.Get<OutsideAddresses>().WebpageUrl;

    public static string VellumarkServerUrl => Runtime.Services.Get<OutsideAddresses>().ServerUrl;
}
