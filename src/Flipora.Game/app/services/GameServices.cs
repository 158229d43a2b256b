using Flipora.Engine.Core;

namespace Flipora.Game.Services;

/// <summary>
/// The outside services of a run, chosen by the executable (or a test) and registered with the engine before the
/// scene is built. A run that registers none gets stand-ins that do nothing, so the game never depends on them.
/// </summary>
public sealed class GameServices : IEngineSystem
{
    public IAnalyticsService Analytics { get; init; } = new NullAnalyticsService();

    public IRemoteConfigService RemoteConfig { get; init; } = new DefaultsOnlyRemoteConfig();

    public INotificationService Notifications { get; init; } = new NullNotificationService();

    public IConsentService Consent { get; init; } = new NotRequiredConsentService();

    public IHttpService Http { get; init; } = new OfflineHttpService();

    public IUrlOpener UrlOpener { get; init; } = new NullUrlOpener();

    public OutsideAddresses Addresses { get; init; } = new();

    /// <summary>The keys of the player's actions, from the settings.</summary>
    public ControlKeys Controls { get; init; } = new();

    /// <summary>The application key of the ad mediation service. A secret: never log or show it.</summary>
    public string AdMediationAppKey { get; init; } = "";

    /// <summary>The application's version string, sent with analytics events.</summary>
    public string AppVersion { get; init; } = "0.0.0";

    /// <summary>The wall clock, for notification times.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The services registered for this run; registers the stand-ins when there are none.</summary>
    public static GameServices Current
    {
        get
        {
            var services = Runtime.GetSystem<GameServices>();
            if (services is null)
            {
                services = new GameServices();
                Runtime.AddSystem(services);
            }
            return services;
        }
    }

    /// <summary>Registers these services for the run; call after the engine is reset and before the scene is built.</summary>
    public void Register()
    {
        if (Runtime.GetSystem<GameServices>() is { } existing && existing != this)
        {
            throw new InvalidOperationException("Outside services are registered already for this run.");
        }
        if (Runtime.GetSystem<GameServices>() is null)
        {
            Runtime.AddSystem(this);
        }
    }
}
