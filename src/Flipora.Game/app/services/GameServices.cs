using Flipora.Engine.Core;
using Flipora.Game.Controls;

namespace Flipora.Game.Services;

/// <summary>
/// The outside services of a run as the composition chooses them; <see cref="Register"/> puts each one that is set into
/// the run's service container, where the game finds it by its interface. A test that replaces a few services registers a
/// set of only those after the wiring; nothing here stands in for a service left out.
/// </summary>
public sealed class GameServices
{
    public IAnalyticsService? Analytics { get; init; }

    public IRemoteConfigService? RemoteConfig { get; init; }

    public INotificationService? Notifications { get; init; }

    public IConsentService? Consent { get; init; }

    public IHttpService? Http { get; init; }

    public IUrlOpener? UrlOpener { get; init; }

    public OutsideAddresses? Addresses { get; init; }

    /// <summary>The keys and pad buttons of the player's actions, the keys from the settings.</summary>
    public ActionMap? Controls { get; init; }

    public AppIdentity? App { get; init; }

    public SoundLevels? Sound { get; init; }

    public Attract.AttractOptions? Attract { get; init; }

    /// <summary>Where the options popup keeps its choices.</summary>
    public IOptionsStore? Options { get; init; }

    /// <summary>The run's wall clock: the date of every save, kept file and notification that the game makes.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Registers every member that is set under its interface, replacing what was registered before.</summary>
    public void Register(ServiceContainer services)
    {
        AddSet(services, Analytics);
        AddSet(services, RemoteConfig);
        AddSet(services, Notifications);
        AddSet(services, Consent);
        AddSet(services, Http);
        AddSet(services, UrlOpener);
        AddSet(services, Addresses);
        AddSet(services, Controls);
        AddSet(services, App);
        AddSet(services, Sound);
        AddSet(services, Attract);
        AddSet(services, Options);
        AddSet(services, Clock);
    }

    private static void AddSet<T>(ServiceContainer services, T? service) where T : class
    {
        if (service is not null)
        {
            services.Add(service);
        }
    }
}
