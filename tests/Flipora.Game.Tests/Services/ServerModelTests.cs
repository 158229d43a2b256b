/*
 * Tests how ServerModel settles on the server configuration in force: the default from a text
 * resource, or a record brought by the remote configuration service. Start registers the default,
 * creates the model in a harness, which also asks the service for a fetch, and counts the change
 * signals. Some tests then call UpdateConfig with a text of their own; others let a scripted or
 * local service finish the fetch and step frames until the result has arrived. A fetch or text
 * that fails leaves the default in force and is reported both as an error line and as an
 * "exception" event.
 */
using Flipora.Engine.Core;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Services.Http;
using Flipora.Services.RemoteConfig;
using Flipora.Tests;

namespace Flipora.Game.Tests.Services;

public sealed class ServerModelTests : IDisposable
{
    /// <summary>
    /// Version 5 is the mark the fetched records are measured against in these tests.
    /// </summary>
    private const string DefaultText = """{"Version":5,"AppVersionRequired":1}""";

    private readonly RecordingAnalytics _analytics = new();
    private ServiceHarness? _harness;
    private ServerModel _model = null!;
    /// <summary>
    /// Counts signals, not differences: a call that ends with the default in force raises it as
    /// well. Tests that call UpdateConfig set it back to 0 first, so that only their own call is
    /// counted.
    /// </summary>
    private int _changes;

    public void Dispose() => _harness?.Dispose();

    /// <summary>
    /// Against the default's version 5, version 4 loses and AppVersionRequired stays 1; version 5
    /// is a tie, which goes to the fetched record, and version 6 wins, so both give 9.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 9)]
    [InlineData(6, 9)]
    public void A_fetched_record_wins_unless_its_version_is_below_the_default(int version, int expectedAppVersionRequired)
    {
        Start(new DefaultsOnlyRemoteConfig());

        // With two dollar signs a single brace is plain JSON text and only the doubled braces
        // insert the version.
        _model.UpdateConfig($$"""{"Version":{{version}},"AppVersionRequired":9}""");

        Assert.Equal(expectedAppVersionRequired, _model.CurrentServerConfig.AppVersionRequired);
        Assert.Equal(Math.Max(version, 5), _model.CurrentServerConfig.Version);
        // A record that is merely too old is passed over without a report.
        Assert.Empty(_analytics.Events);
    }

    /// <summary>
    /// Three kinds of bad text: broken syntax, valid JSON that is not an object, and a Version that
    /// is a string, a fraction or too large for a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("""{"Version":"7"}""")]
    [InlineData("""{"Version":7.5}""")]
    [InlineData("""{"Version":99999999999}""")]
    public void A_text_that_is_not_a_record_is_reported_and_the_default_kept(string text)
    {
        // Each unreadable text is reported in its own words.
        using var expected = LogErrors.Expect("VMLog e: ");
        Start(new DefaultsOnlyRemoteConfig());
        // A good record of version 8 comes first, so the test can tell the two outcomes apart:
        // unreadable text goes back to the default, version 5, and does not keep the last good
        // record.
        _model.UpdateConfig("""{"Version":8,"AppVersionRequired":8}""");
        _changes = 0;

        _model.UpdateConfig(text);

        Assert.Equal(5, _model.CurrentServerConfig.Version);
        Assert.Equal(1, _model.CurrentServerConfig.AppVersionRequired);
        Assert.Equal(1, _changes);
        var report = Assert.Single(_analytics.Events);
        Assert.Equal("exception", report.Name);
        Assert.Equal("exception_message", report.Parameters[0].Name);
        var message = report.Parameters[0].StringValue!;
        Assert.NotEmpty(message);
        // The log and the event carry the same message; the log line only adds its prefix.
        Assert.Equal("VMLog e: " + message, Assert.Single(_harness!.Errors));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_value_leaves_the_default_and_still_signals(string? text)
    {
        Start(new DefaultsOnlyRemoteConfig());
        _changes = 0;

        // An empty or missing value is not an error: unlike unreadable text it sends no event, but
        // the signal is still raised once.
        _model.UpdateConfig(text);

        Assert.Equal(5, _model.CurrentServerConfig.Version);
        Assert.Equal(1, _changes);
        Assert.Empty(_analytics.Events);
    }

    [Fact]
    public void A_fetch_ends_on_the_main_thread_and_adopts_the_activated_value()
    {
        // This fetch stays open until the test completes it, which gives control over the moment
        // and the thread.
        var service = new ScriptedRemoteConfig();
        Start(service);
        // Creating the model has already passed its default to the service and asked for a fetch,
        // and the default is in force in the meantime.
        Assert.Equal(TimeSpan.Zero, service.CacheExpirationAsked);
        Assert.Equal(DefaultText, service.DefaultsSet["server_config"]);
        Assert.Equal(5, _model.CurrentServerConfig.Version);

        // The test's own thread steps the frames, so it is the main thread here.
        var mainThread = Environment.CurrentManagedThreadId;
        var signalThreads = new List<int>();
        _model.SignalServerConfigChanged.AddListener(() => signalThreads.Add(Environment.CurrentManagedThreadId));
        // The values and the status are set before the fetch completes, because they are read once
        // it has ended.
        service.Fetched["server_config"] = """{"Version":7,"AppVersionRequired":3}""";
        service.Fetched["ab_test"] = "blue";
        service.LastFetchStatus = RemoteConfigFetchStatus.Success;
        // Frames alone must not produce a signal while the fetch is open.
        _harness!.Host.Step(3);
        Assert.Equal(0, _changes);

        // Completing the task on another thread would let a plain continuation run there. The join
        // makes sure the task is complete before frames are stepped, so the signal must come from
        // one of those frames.
        var worker = new Thread(() => service.Fetch.SetResult());
        worker.Start();
        worker.Join();
        Assert.True(_harness.PumpUntil(() => _changes == 1));

        Assert.Equal(7, _model.CurrentServerConfig.Version);
        Assert.Equal([mainThread], signalThreads);
        Assert.Equal(1, service.Activations);
        // Keys the model has no use for are kept in fetchedConfig as well.
        Assert.Equal("blue", RemoteConfig.Instance.fetchedConfig["ab_test"]);
        Assert.Equal(service.Fetched["server_config"], RemoteConfig.Instance.fetchedConfig["server_config"]);
        Assert.Empty(_analytics.Events);
    }

    [Fact]
    public void A_cancelled_or_failed_fetch_is_reported_and_the_default_stays()
    {
        using var expected = LogErrors.Expect("ABTesting/FetchComplete/");
        var cancelled = new ScriptedRemoteConfig { LastFetchStatus = RemoteConfigFetchStatus.Failure };
        Start(cancelled);
        cancelled.Fetch.SetCanceled();
        // A fetch that did not succeed still signals, so listeners are not left waiting.
        Assert.True(_harness!.PumpUntil(() => _changes == 1));

        Assert.Equal(5, _model.CurrentServerConfig.Version);
        // Nothing was fetched, so nothing may be activated.
        Assert.Equal(0, cancelled.Activations);
        Assert.Equal(
            "exception: exception_message=ABTesting/FetchComplete/FetchComplete task.IsCanceled error: A task was canceled., app_version=1.2.3",
            Assert.Single(_analytics.Lines()));

        // The second half starts over with a new harness. The first is disposed here because the
        // field is about to be overwritten and Dispose would then reach only the second; the
        // events and the count are cleared so that each half is judged alone.
        _harness.Dispose();
        _analytics.Events.Clear();
        _changes = 0;
        var failed = new ScriptedRemoteConfig { LastFetchStatus = RemoteConfigFetchStatus.Failure };
        Start(failed);
        failed.Fetch.SetException(new IOException("no route to the configuration"));
        Assert.True(_harness.PumpUntil(() => _changes == 1));

        Assert.Equal(5, _model.CurrentServerConfig.Version);
        // The report carries the message of the thrown exception itself, not the general text of
        // the AggregateException that a faulted task wraps around it.
        Assert.Equal(
            "exception: exception_message=ABTesting/FetchComplete/FetchComplete task.IsFaulted error: no route to the configuration, app_version=1.2.3",
            Assert.Single(_analytics.Lines()));
    }

    [Fact]
    public void A_missing_default_resource_is_logged_and_any_fetched_record_wins()
    {
        using var expected = LogErrors.Expect("DefaultServerConfig cannot be loaded");
        using var expected1 = LogErrors.Expect("ABTesting/FetchComplete/");
        Start(new DefaultsOnlyRemoteConfig(), registerDefault: false);

        // Without a default the version in force is 0, so even a record of version 0 is not below
        // it and is adopted.
        Assert.Equal(0, _model.CurrentServerConfig.Version);
        Assert.Contains(_harness!.Errors, e => e.Contains("DefaultServerConfig", StringComparison.Ordinal));
        _model.UpdateConfig("""{"Version":0,"AppVersionRequired":2}""");
        Assert.Equal(2, _model.CurrentServerConfig.AppVersionRequired);
    }

    [Fact]
    public void The_shipped_default_is_a_valid_record_and_registers_as_the_resource()
    {
        // Registers the resource from the assets folder beside the test binaries instead of going
        // through Start, which would put the short test text in its place.
        _harness = new ServiceHarness(new GameServices { Analytics = _analytics }, () =>
            Assert.True(Flipora.Services.Setup.LocalServices.RegisterDefaultServerConfig(Path.Combine(AppContext.BaseDirectory, "assets"))));

        var shipped = ServerConfingVO.FromJsonString(SettingsConstants.DEFAULT_SERVER_CONFIG);

        Assert.True(shipped.Version >= 1);
        Assert.Empty(_harness.Errors);
    }

    [Fact]
    public void Writes_the_record_in_force_to_the_log_as_json()
    {
        Start(new DefaultsOnlyRemoteConfig());
        _model.GenerateConfigJson();

        Assert.Contains((LogLevel.Info, """{"Version":5,"AppVersionRequired":1}"""), _harness!.LogLines);
        // Writing the record and reading it back must keep the version, so the logged text can
        // serve as a configuration again.
        Assert.Equal(5, ServerConfingVO.FromJsonString(_model.CurrentServerConfig.ToJsonString()).Version);
    }

    [Fact]
    public void The_local_service_reads_the_file_in_the_settings_and_the_model_adopts_it()
    {
        using var folder = new TempFolder();
        // The comment and the trailing comma are not strict JSON, so the reader has to accept
        // both. The object under server_config has to reach the model as text, while greeting is a
        // plain string.
        File.WriteAllText(folder.File("remote.json"), """
            {
              // an object member is taken as its JSON text
              "server_config": { "Version": 9, "AppVersionRequired": 4 },
              "greeting": "hello",
            }
            """);
        // The file name is relative and is looked up in the folder given as the second argument.
        var service = new LocalRemoteConfigService("remote.json", folder.Path, TimeSpan.FromSeconds(2));
        Start(service);

        // The default's version is 5, so a 9 can only have come from the file.
        Assert.True(_harness!.PumpUntil(() => _model.CurrentServerConfig.Version == 9));
        Assert.Equal(4, _model.CurrentServerConfig.AppVersionRequired);
        Assert.Equal(RemoteConfigFetchStatus.Success, service.LastFetchStatus);
        // Sorted before comparing, so the test does not depend on the order in which the service
        // lists its keys.
        Assert.Equal(["greeting", "server_config"], service.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("hello", RemoteConfig.Instance.fetchedConfig["greeting"]);
        Assert.Empty(_analytics.Events);
    }

    [Fact]
    public void The_local_service_without_a_source_leaves_the_default()
    {
        var service = new LocalRemoteConfigService("", "/nowhere", TimeSpan.FromSeconds(1));
        Start(service);

        // Nothing to wait for: the routine has handed the default over while the model was created.
        Assert.Equal(DefaultText, RemoteConfig.Instance.fetchedConfig["server_config"]);
        Assert.Equal(5, _model.CurrentServerConfig.Version);
        // The status stays Pending because no fetch has ended; the value above is the model's own
        // default, handed back by the service.
        Assert.Equal(RemoteConfigFetchStatus.Pending, service.LastFetchStatus);
        Assert.Equal(["server_config"], service.Keys);
        Assert.Empty(_analytics.Events);
    }

    [Fact]
    public void The_local_service_times_out_a_slow_address_as_a_cancelled_fetch()
    {
        using var expected = LogErrors.Expect("ABTesting/FetchComplete/");
        using var server = new LocalHttpServer();
        // The reply takes 3 s, the service allows 200 ms and the client 5 s, so it is the
        // service's own limit that ends the fetch. The report must then speak of a cancelled task,
        // not a faulted one.
        server.Route("/config", null, body: """{"server_config":"{\"Version\":9}"}""", delay: TimeSpan.FromSeconds(3));
        using var http = new HttpClientService(TimeSpan.FromSeconds(5));
        var service = new LocalRemoteConfigService(server.Url("/config"), "/", TimeSpan.FromMilliseconds(200), http);
        Start(service);

        Assert.True(_harness!.PumpUntil(() => _changes == 1));
        Assert.Equal(5, _model.CurrentServerConfig.Version);
        var report = Assert.Single(_analytics.Events);
        Assert.StartsWith("ABTesting/FetchComplete/FetchComplete task.IsCanceled error: ", report.Parameters[0].StringValue);
    }

    /// <summary>
    /// The 404 reply has a body that would parse, so it is the status that must fail it; the other
    /// two arrive with status 200 and fail on their content.
    /// </summary>
    [Theory]
    [InlineData("/config", 404, """{"server_config":"{}"}""", "404")]
    [InlineData("/config", 200, """["not", "keys"]""", "not a JSON object")]
    [InlineData("/config", 200, "{broken", "")]
    public void The_local_service_reports_a_failed_address_as_a_faulted_fetch(string path, int status, string body, string mentions)
    {
        using var expected = LogErrors.Expect("ABTesting/FetchComplete/");
        using var server = new LocalHttpServer();
        server.Route(path, null, status, body);
        using var http = new HttpClientService(TimeSpan.FromSeconds(2));
        var service = new LocalRemoteConfigService(server.Url(path), "/", TimeSpan.FromSeconds(2), http);
        Start(service);

        Assert.True(_harness!.PumpUntil(() => _changes == 1));
        Assert.Equal(5, _model.CurrentServerConfig.Version);
        var message = Assert.Single(_analytics.Events).Parameters[0].StringValue!;
        Assert.StartsWith("ABTesting/FetchComplete/FetchComplete task.IsFaulted error: ", message);
        Assert.Contains(mentions, message);
    }

    /// <summary>
    /// Leaves the model created and its fetch requested. It can be called again in one test once
    /// the earlier harness is disposed.
    /// </summary>
    private void Start(IRemoteConfigService remoteConfig, bool registerDefault = true)
    {
        var services = new GameServices { Analytics = _analytics, RemoteConfig = remoteConfig, App = new AppIdentity { Version = "1.2.3" } };
        _harness = new ServiceHarness(services, () =>
        {
            // The wiring registered the shipped default; a test's own stands in its place, or none.
            if (registerDefault)
            {
                Resources.RegisterText(SettingsConstants.DefaultServerConfigResource, DefaultText);
            }
            else
            {
                // A factory that returns null makes the load come back empty, as for a missing
                // resource, where leaving this out would let the shipped text be found.
                Resources.Register<TextAsset>(SettingsConstants.DefaultServerConfigResource, static () => null!);
            }
            var root = new GameObject("MainContext");
            // The resource has to be in place before this line, because the model reads its
            // default while it is being created.
            _model = root.AddComponent<ServerModel>();
            // Attached once AddComponent has returned, so a signal raised during the creation
            // itself is not counted.
            _model.SignalServerConfigChanged.AddListener(() => _changes++);
        });
        Assert.Same(_model, ServerModel.Instance);
    }
}
