using Flipora.Services.Settings;
using System.Diagnostics;
using Flipora.Engine.Core;
using Flipora.Engine.Storage;
using Flipora.Game.Shell;
using Flipora.Game.Services;
using Flipora.Services.Analytics;
using Flipora.Services.Consent;
using Flipora.Services.Http;
using Flipora.Services.Notifications;
using Flipora.Services.Pages;
using Flipora.Services.RemoteConfig;

namespace Flipora.Services.Setup;

/// <summary>
/// The local stand-ins for the outside services, built from the settings and owned for the run: analytics log,
/// remote configuration, notifications in the profile database, consent, one shared HTTP client and the page opener.
/// </summary>
public sealed class LocalServices : IDisposable
{
    private readonly List<IDisposable> _owned;

    private LocalServices(Settings.Settings settings, GameServices services, List<IDisposable> owned)
    {
        Settings = settings;
        GameServices = services;
        _owned = owned;
    }

    public Settings.Settings Settings { get; }

    /// <summary>What the game sees; the session registers it before the scene is built.</summary>
    public GameServices GameServices { get; }

    /// <param name="database">The run's profile database: notifications are kept in it, and <c>analytics.jsonl</c> beside it.</param>
    /// <param name="configDirectory">The config folder: a relative remote-configuration file is looked up there.</param>
    /// <param name="appVersion">The version string sent with analytics events.</param>
    /// <param name="startProcess">Starts the page opener; tests pass their own so that nothing is launched.</param>
    /// <param name="network">False for a run that must not reach the network: its requests all fail at once.</param>
    public static LocalServices Create(
        Settings.Settings settings,
        ProfileDatabase database,
        string configDirectory,
        string appVersion,
        TimeProvider? clock = null,
        Func<ProcessStartInfo, bool>? startProcess = null,
        bool network = true)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(database);
        var dataDirectory = Path.GetDirectoryName(database.FilePath)!;
        clock ??= TimeProvider.System;
        var owned = new List<IDisposable>();
        try
        {
            IHttpService http = network
                ? Own(owned, new HttpClientService(TimeSpan.FromSeconds(settings.Connectivity.TimeoutSeconds), "Flipora/" + appVersion))
                : new OfflineHttpService();
            var analytics = Own(owned, new JsonLinesAnalyticsService(dataDirectory, clock));
            var notifications = Own(owned, new LocalNotificationService(database));
            var remoteConfig = new LocalRemoteConfigService(
                settings.RemoteConfig.Source, configDirectory, TimeSpan.FromSeconds(settings.RemoteConfig.TimeoutSeconds), http, clock);
            var services = new GameServices
            {
                Analytics = analytics,
                RemoteConfig = remoteConfig,
                Notifications = notifications,
                Consent = new LocalConsentService(settings.Consent.FormRequired, database),
                Http = http,
                UrlOpener = new DesktopUrlOpener(settings.OpenablePages(), startProcess),
                Addresses = settings.ToOutsideAddresses(),
                Controls = settings.Keys,
                Options = new SettingsOptionsStore(configDirectory),
                Sound = new SoundLevels { MusicVolume = settings.Audio.MusicVolume, EffectsVolume = settings.Audio.EffectsVolume },
                Attract = new Game.Attract.AttractOptions { IdleSeconds = settings.Attract.IdleSeconds },
                App = new AppIdentity { Version = appVersion, AdMediationAppKey = settings.AdNetwork.AppKey },
                Clock = clock,
            };
            return new LocalServices(settings, services, owned);
        }
        catch
        {
            Dispose(owned);
            throw;
        }
    }

    /// <summary>
    /// Registers the shipped default server configuration (<c>DefaultServerConfig.json</c> in the assets folder) as the
    /// text resource "DefaultServerConfig". Call after the engine is reset; a missing file is reported and the game
    /// then runs with version 0 as its floor.
    /// </summary>
    public static bool RegisterDefaultServerConfig(string assetsDirectory)
    {
        var path = Path.Combine(assetsDirectory, SettingsConstants.DefaultServerConfigResource + ".json");
        try
        {
            Resources.RegisterText(SettingsConstants.DefaultServerConfigResource, File.ReadAllText(path));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the default server configuration {path} ({e.Message}).");
            return false;
        }
    }

    public void Dispose() => Dispose(_owned);

    private static T Own<T>(List<IDisposable> owned, T item) where T : IDisposable
    {
        owned.Add(item);
        return item;
    }

    private static void Dispose(List<IDisposable> owned)
    {
        for (var i = owned.Count - 1; i >= 0; i--)
        {
            owned[i].Dispose();
        }
        owned.Clear();
    }
}
