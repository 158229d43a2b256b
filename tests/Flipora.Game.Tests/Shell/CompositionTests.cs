/*
 * Checks what the service registry hands out when a service is registered, left out, or goes away
 * with its table. The theory boots a GameSession through Wired, removes one service by name with
 * LeaveOut and asks for it again with Look, first in a strict run and then in a player's run. The
 * other two tests work without Wired: one registers a bare GameServices, the other builds a
 * TableScene. The registry hangs off the static Runtime, so Dispose resets it before the sessions'
 * folder is deleted.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Ads;
using Flipora.Game.Services;
using Flipora.Game.Table;
using Flipora.Game.Tests.Support;
using Flipora.Tests;

namespace Flipora.Game.Tests.Shell;

/// <summary>The run's wiring: what stands in for a service a faulty wiring left out, and the services a table brings and takes.</summary>
public sealed class CompositionTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-wiring-").FullName;

    public void Dispose()
    {
        Runtime.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Each name must have a case in both Look and LeaveOut, because a name without one throws
    /// ArgumentOutOfRangeException there.
    /// </summary>
    public static TheoryData<string> OutsideServices =>
        ["IAnalyticsService", "IRemoteConfigService", "INotificationService", "IConsentService", "IHttpService", "IUrlOpener", "IAdNetwork"];

    [Theory]
    [MemberData(nameof(OutsideServices))]
    public void An_outside_service_left_out_fails_a_test_by_name_and_in_a_players_run_is_logged_and_stood_in_for(string service)
    {
        using (var strict = Wired(playerRun: false))
        {
            LeaveOut(service);
            var missing = Assert.Throws<MissingServiceException>(() => Look(service));
            Assert.Contains(service, missing.Message);
        }
        // The strict session is closed by now; the reset keeps its registrations from reaching the
        // player's run below.
        Runtime.Reset();

        using var lenient = Wired(playerRun: true);
        var wired = Look(service);
        LeaveOut(service);
        using (LogErrors.Expect(service))
        {
            var standIn = Look(service);
            Assert.NotSame(wired, standIn);
            Assert.Same(standIn, Look(service));
        }
    }

    [Fact]
    public void A_set_of_outside_services_registers_only_those_it_names_so_nothing_fills_in_silently()
    {
        var analytics = new NullAnalyticsService();
        // No session is booted here, so the registry holds just what this one call puts in it.
        new GameServices { Analytics = analytics }.Register(Runtime.Services);

        Assert.Same(analytics, Runtime.Services.Get<IAnalyticsService>());
        Assert.Contains("IConsentService", Assert.Throws<MissingServiceException>(() => Runtime.Services.Get<IConsentService>()).Message);
    }

    [Fact]
    public void A_table_brings_its_engine_and_features_and_takes_them_when_it_goes()
    {
        using var scene = new TableScene(Prefabs.Level1);
        Assert.True(LevelEngine.TryGet(out var engine), "the table's engine is not registered");
        Assert.Same(scene.Engine, engine);

        EngineObject.Destroy(scene.Table);
        // The check comes after a whole frame, so the destroyed table's components have had their
        // turn to withdraw the engine.
        scene.Host.Step();

        Assert.False(LevelEngine.TryGet(out _), "the engine of a destroyed table still serves");
        // The navigator is the main scene's: it outlives the table and is found plainly.
        Assert.Same(scene.Holder, Flipora.Game.Shell.ScreenHolder.Instance);
    }

    private GameSession Wired(bool playerRun)
    {
        var session = GameSession.Open(Path.Combine(_folder, "data"), Path.Combine(_folder, "config"), playerRun: playerRun);
        session.Boot(new HeadlessHost(), static () => { });
        return session;
    }

    /// <summary>
    /// Get takes its service as a type argument, which theory data made of strings cannot carry,
    /// hence the switch from name to type.
    /// </summary>
    private static object Look(string service) => service switch
    {
        "IAnalyticsService" => Runtime.Services.Get<IAnalyticsService>(),
        "IRemoteConfigService" => Runtime.Services.Get<IRemoteConfigService>(),
        "INotificationService" => Runtime.Services.Get<INotificationService>(),
        "IConsentService" => Runtime.Services.Get<IConsentService>(),
        "IHttpService" => Runtime.Services.Get<IHttpService>(),
        "IUrlOpener" => Runtime.Services.Get<IUrlOpener>(),
        "IAdNetwork" => Runtime.Services.Get<IAdNetwork>(),
        _ => throw new ArgumentOutOfRangeException(nameof(service)),
    };

    // Unregisters what the wiring registered, as a wiring that forgot the service would have left it.
    private static void LeaveOut(string service)
    {
        // Remove takes the registered instance, not a type, so each case looks the service up
        // first and must run while it is still registered.
        switch (service)
        {
            case "IAnalyticsService": Runtime.Services.Remove(Runtime.Services.Get<IAnalyticsService>()); break;
            case "IRemoteConfigService": Runtime.Services.Remove(Runtime.Services.Get<IRemoteConfigService>()); break;
            case "INotificationService": Runtime.Services.Remove(Runtime.Services.Get<INotificationService>()); break;
            case "IConsentService": Runtime.Services.Remove(Runtime.Services.Get<IConsentService>()); break;
            case "IHttpService": Runtime.Services.Remove(Runtime.Services.Get<IHttpService>()); break;
            case "IUrlOpener": Runtime.Services.Remove(Runtime.Services.Get<IUrlOpener>()); break;
            case "IAdNetwork": Runtime.Services.Remove(Runtime.Services.Get<IAdNetwork>()); break;
            default: throw new ArgumentOutOfRangeException(nameof(service));
        }
    }
}
