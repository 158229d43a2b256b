using Flipora.Engine.Core;
using Flipora.Game.Controls;

namespace Flipora.Game.Services;

/// <summary>
/// The outside services of a run as the composition (or a test) chooses them; <see cref="Register"/> puts each into the
/// run's service container, where the game finds it by its interface. Unset members are the do-nothing stand-ins.
/// </summary>
public sealed class GameServices
{
    public IAnalyticsService Analytics { get; init; } = new NullAnalyticsService();

    public IRemoteConfigService RemoteConfig { get; init; } = new DefaultsOnlyRemoteConfig();

    public INotificationService Notifications { get; init; } = new NullNotificationService();

    public IConsentService Consent { get; init; } = new NotRequiredConsentService();

    public IHttpService Http { get; init; } = new OfflineHttpService();

    public IUrlOpener UrlOpener { get; init; } = new NullUrlOpener();

    public OutsideAddresses Addresses { get; init; } = new();

    /// <summary>The keys and pad buttons of the player's actions, the keys from the settings.</summary>
    public ActionMap Controls { get; init; } = new();

    public AppIdentity App { get; init; } = new();

    public SoundLevels Sound { get; init; } = new();

    /// <summary>Where the options popup keeps its choices; none in a run without a settings file.</summary>
    public IOptionsStore? Options { get; init; }

    /// <summary>The run's wall clock: the date of every save, kept file and notification that the game makes.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Registers every member under its interface, and the stand-ins a player's run falls back on.</summary>
    public void Register(ServiceContainer services)
    {
        DeclareStandIns(services);
        services.Add(Analytics);
        services.Add(RemoteConfig);
        services.Add(Notifications);
        services.Add(Consent);
        services.Add(Http);
        services.Add(UrlOpener);
        services.Add(Addresses);
        services.Add(Controls);
        services.Add(App);
        services.Add(Sound);
        if (Options is not null)
        {
            services.Add(Options);
        }
        services.Add(Clock);
    }

    /// <summary>What serves for an outside service that a faulty wiring left out: nothing is sent, shown or fetched.</summary>
    public static void DeclareStandIns(ServiceContainer services)
    {
        services.AddStandIn<IAnalyticsService>(static () => new NullAnalyticsService());
        services.AddStandIn<IRemoteConfigService>(static () => new DefaultsOnlyRemoteConfig());
        services.AddStandIn<INotificationService>(static () => new NullNotificationService());
        services.AddStandIn<IConsentService>(static () => new NotRequiredConsentService());
        services.AddStandIn<IHttpService>(static () => new OfflineHttpService());
        services.AddStandIn<IUrlOpener>(static () => new NullUrlOpener());
        services.AddStandIn(static () => new OutsideAddresses());
        services.AddStandIn(static () => new ActionMap());
        services.AddStandIn(static () => new AppIdentity());
        services.AddStandIn(static () => TimeProvider.System);
    }
}
