namespace Flipora.Game.Services;

/// <summary>What the run knows of the application itself: its version and the ad mediation key of the deployment.</summary>
public sealed class AppIdentity
{
    /// <summary>The application's version string, sent with analytics events and shown in the credits.</summary>
    public string Version { get; init; } = "0.0.0";

    /// <summary>The application key of the ad mediation service. A secret: never log or show it.</summary>
    public string AdMediationAppKey { get; init; } = "";
}
