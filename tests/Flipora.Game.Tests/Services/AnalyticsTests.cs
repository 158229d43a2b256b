/*
 * Tests analytics at two levels: the sink that writes each event as a line of JSON, and the static
 * AnalyticsWrapper calls that pass events on to the configured service. The sink tests build
 * JsonLinesAnalyticsService directly on a temporary folder and read its files back. The wrapper
 * tests start a ServiceHarness first, because the static calls take no service argument and reach
 * the one held by the harness's GameServices. A clock that stands still lets the written times be
 * compared as exact text.
 */
using System.Text.Json;
using Flipora.Engine.Core;
using Flipora.Engine.Storage;
using Flipora.Game.Shell;
using Flipora.Game.Services;
using Flipora.Services.Analytics;
using Flipora.Tests;

namespace Flipora.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// 05:06:07.089 at an offset of two hours is 03:06:07.089 UTC, the time the expected lines
    /// carry, so a sink that wrote the local time would fail.
    /// </summary>
    private readonly FixedClock _clock = new(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.FromHours(2)));
    private ServiceHarness? _harness;

    public void Dispose()
    {
        _harness?.Dispose();
        // The sinks and stores a test opens are closed by its own using statements before this
        // runs, so no open file stands in the way of the deletion.
        _folder.Dispose();
    }

    [Fact]
    public void The_local_sink_appends_one_json_line_per_event_with_parameters_in_order()
    {
        var dataDirectory = Path.Combine(_folder.Path, "data");
        // The block closes this sink so that the next one has to open an existing file; finding
        // four lines at the end shows that opening appends and does not truncate.
        using (var sink = new JsonLinesAnalyticsService(dataDirectory, _clock))
        {
            sink.LogEvent("screen_open", [new("screen_id", "LevelScreen/Levels/table2"), new("app_version", "1.0")]);
            // The line break inside the note must be escaped: written raw it would split the event
            // over two lines and upset the count of four.
            sink.LogEvent("ad_impression_is", [new("ad_network", "sim"), new("revenue", 0.25), new("note", "ünïcode \"quoted\"\n")]);
            sink.LogEvent("bare");
        }
        using (var reopened = new JsonLinesAnalyticsService(dataDirectory, _clock))
        {
            // JSON has no number for NaN, so the value is expected back as the string "NaN".
            reopened.LogEvent("after_restart", [new("nan", double.NaN)]);
        }

        var lines = File.ReadAllLines(Path.Combine(dataDirectory, "analytics.jsonl"));
        Assert.Equal(4, lines.Length);
        Assert.Equal(
            """{"name":"screen_open","parameters":{"screen_id":"LevelScreen/Levels/table2","app_version":"1.0"},"time":"2026-03-04T03:06:07.089Z"}""",
            lines[0]);

        using var second = JsonDocument.Parse(lines[1]);
        var parameters = second.RootElement.GetProperty("parameters").EnumerateObject().ToList();
        // EnumerateObject follows the order of the text, so this compares the order in which the
        // parameters were passed.
        Assert.Equal(["ad_network", "revenue", "note"], parameters.Select(p => p.Name));
        Assert.Equal(0.25, parameters[1].Value.GetDouble());
        Assert.Equal("ünïcode \"quoted\"\n", parameters[2].Value.GetString());
        Assert.Equal("""{"name":"bare","parameters":{},"time":"2026-03-04T03:06:07.089Z"}""", lines[2]);
        Assert.Equal("NaN", JsonDocument.Parse(lines[3]).RootElement.GetProperty("parameters").GetProperty("nan").GetString());
    }

    [Fact]
    public void The_log_rotates_at_two_megabytes_keeping_the_one_before()
    {
        var dataDirectory = Path.Combine(_folder.Path, "data");
        var note = new string('x', 1000);
        using (var sink = new JsonLinesAnalyticsService(dataDirectory, _clock))
        {
            // Each line takes a little over 1,000 bytes, so 5,000 of them come to more than 5 MB
            // and the log has to rotate twice at 2,097,152 bytes.
            for (var i = 0; i < 5000; i++)
            {
                sink.LogEvent("note", [new("n", i), new("text", note)]);
            }
        }

        var current = new FileInfo(Path.Combine(dataDirectory, "analytics.jsonl"));
        var previous = new FileInfo(Path.Combine(dataDirectory, "analytics.1.jsonl"));
        Assert.InRange(current.Length, 1, 2 * 1024 * 1024);
        // A line is shorter than 1,100 bytes, so a log that rotates only when the next line would
        // not fit ends within that distance of the limit.
        Assert.InRange(previous.Length, 2 * 1024 * 1024 - 1100, 2 * 1024 * 1024);
        // With two rotations behind it, the folder would hold three files if the oldest log were
        // not dropped.
        Assert.Equal(2, Directory.GetFiles(dataDirectory).Length);
        // The newest event is the last line of the current log, whole.
        Assert.Contains("\"n\":4999,", File.ReadLines(current.FullName).Last());
    }

    [Fact]
    public void A_sink_that_cannot_write_warns_once_and_drops_events()
    {
        // An ordinary file stands where the data directory should be, so no log can be created
        // below it.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var warnings = new List<string>();
        using var sink = new JsonLinesAnalyticsService(blocker, _clock, warnings.Add);

        sink.LogEvent("a");
        sink.LogEvent("b");

        Assert.Single(warnings);
    }

    [Fact]
    public void TrackException_logs_the_error_line_and_sends_the_exception_event_to_the_log_file()
    {
        using var expected = LogErrors.Expect("x happened");
        using var sink = new JsonLinesAnalyticsService(_folder.Path, _clock);
        _harness = new ServiceHarness(new GameServices { Analytics = sink, App = new AppIdentity { Version = "2.0.1" } });

        // Both calls write to the log, but only the exception becomes an event: the file is
        // expected to hold a single line afterwards.
        AnalyticsWrapper.TrackException("x happened");
        AnalyticsWrapper.TrackDebug("just so");

        Assert.Equal([(LogLevel.Error, "VMLog e: x happened"), (LogLevel.Warning, "VMLog w: just so")], _harness.LogLines);
        // The sink is still open here, so the event must already have reached the file and the
        // sink must let others read it.
        Assert.Equal(
            """{"name":"exception","parameters":{"exception_message":"x happened","app_version":"2.0.1"},"time":"2026-03-04T03:06:07.089Z"}""",
            Assert.Single(File.ReadAllLines(sink.FilePath)));
    }

    /// <summary>
    /// Only the in-table screen is extended, by the current level: "LevelScreen" and
    /// "Levels/table3" give "LevelScreen/Levels/table3". The other ids pass unchanged although the
    /// same level is set.
    /// </summary>
    [Theory]
    [InlineData("StartScreen", "StartScreen")]
    [InlineData("IngameMenuPopup", "IngameMenuPopup")]
    [InlineData("LevelScreen", "LevelScreen/Levels/table3")]
    public void Screen_opens_carry_the_screen_and_the_table_of_the_in_table_screen(string screenId, string reported)
    {
        var analytics = new RecordingAnalytics();
        using var preferences = PreferencesStore.Open(new DataPaths(_folder.Path));
        _harness = new ServiceHarness(new GameServices { Analytics = analytics, App = new AppIdentity { Version = "2.0.1" } }, () =>
        {
            Runtime.Services.Add(preferences);
            var root = new GameObject("MainContext");
            root.AddComponent<GameModel>().gameState.CurrentLevel = "Levels/table3";
            new GameObject("AnalyticsWrapper").AddComponent<AnalyticsWrapper>().Transform.SetParent(root.Transform);
        });

        AnalyticsWrapper.TrackScreenOpen(screenId);
        AnalyticsWrapper.TrackButtonClick("PrivacyPolicyPopupView/AcceptButtonClick");

        Assert.Equal(
            [
                $"screen_open: screen_id={reported}, app_version=2.0.1",
                "button_click: button_name=PrivacyPolicyPopupView/AcceptButtonClick, app_version=2.0.1",
            ],
            analytics.Lines());
    }

    [Fact]
    public void A_failing_analytics_service_never_fails_the_caller()
    {
        _harness = new ServiceHarness(new GameServices { Analytics = new ThrowingAnalytics() });

        // Returning from this call is half of the test, as an exception from the service would end
        // it here; the other half is a warning that names the lost event.
        AnalyticsWrapper.TrackButtonClick("Any/ButtonClick");

        Assert.Contains(_harness.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("button_click", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both overloads throw, so the test holds whichever of them the wrapper calls.
    /// </summary>
    private sealed class ThrowingAnalytics : IAnalyticsService
    {
        public void LogEvent(string name) => throw new InvalidOperationException("down");

        public void LogEvent(string name, AnalyticsParameter[] parameters) => throw new InvalidOperationException("down");
    }
}
