/*
 * Tests InternetChecker against a local HTTP server, where each probe address is a path whose date
 * header, status and delay the test chooses. Start creates the checker inside a harness, which
 * sets off the first check, and records its two signals. Later checks come from CheckConnection or
 * from the checker's own timer. An answer is taken in only while the harness runs frames, so the
 * tests go through WaitForChecks or WaitForIdle before they look at the result.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Timing;
using Flipora.Game.Services;
using Flipora.Services.Http;

namespace Flipora.Game.Tests.Services;

public sealed class InternetCheckerTests : IDisposable
{
    private const string GoodDate = "Tue, 10 Dec 2024 12:00:00 GMT";

    private readonly LocalHttpServer _server = new();
    // Long enough for a local reply on a busy machine; the probes that must fail go to a port that refuses at once.
    private readonly HttpClientService _http = new(TimeSpan.FromSeconds(10));
    private ServiceHarness? _harness;
    private InternetChecker _checker = null!;
    /// <summary>
    /// Holds the value of each status signal in order, so a repeated signal shows up as an extra
    /// entry.
    /// </summary>
    private readonly List<bool> _statusSignals = [];
    private int _timeSignals;

    public void Dispose()
    {
        // Taken down from user to used: the checker first, then the client it sends with, then the
        // server that answers.
        _harness?.Dispose();
        _http.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Whatever follows "GMT" is cut off, so "12:00:00 GMT+0000 (...)" reads as 12:00:00 UTC. A
    /// date without GMT is refused, even with "UTC" in its place, and so is a wrong weekday: 10
    /// December 2024 was a Tuesday, not a Wednesday.
    /// </summary>
    [Theory]
    [InlineData(GoodDate, "2024-12-10T12:00:00", "12/10/2024 12:00:00")]
    [InlineData("Tue, 10 Dec 2024 12:00:00 GMT+0000 (Coordinated Universal Time)", "2024-12-10T12:00:00", "12/10/2024 12:00:00")]
    [InlineData("Sun, 06 Nov 1994 08:49:37 GMT", "1994-11-06T08:49:37", "11/06/1994 08:49:37")]
    [InlineData("Tue, 10 Dec 2024 12:00:00", null, null)]
    [InlineData("Tue, 10 Dec 2024 12:00:00 UTC", null, null)]
    [InlineData("Wed, 10 Dec 2024 12:00:00 GMT", null, null)]
    [InlineData("Tuesday, 10-Dec-24 12:00:00 GMT", null, null)]
    [InlineData("", null, null)]
    [InlineData(null, null, null)]
    public void Reads_the_date_header_cut_at_GMT_as_UTC(string? header, string? expected, string? expectedText)
    {
        var ok = InternetChecker.TryParseDateHeader(header, out var utc);

        Assert.Equal(expected is not null, ok);
        if (expected is not null)
        {
            Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), utc);
            // Equality of DateTime values ignores their kind, so UTC has to be checked separately.
            Assert.Equal(DateTimeKind.Utc, utc.Kind);
            Assert.Equal(expectedText, utc.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void First_check_reports_online_and_the_server_time_from_the_reply()
    {
        _server.Route("/google", GoodDate);
        Start();

        // No frame has run since the checker was created, so the first check is still open and the
        // state is the initial one.
        Assert.True(_checker.FirstCheckingInProgress);
        Assert.False(_checker.IsInternetAvailable);
        WaitForChecks(1);

        Assert.True(_checker.IsInternetAvailable);
        Assert.False(_checker.FirstCheckingInProgress);
        Assert.Equal([true], _statusSignals);
        Assert.Equal(1, _timeSignals);
        Assert.Equal(new DateTime(2024, 12, 10, 12, 0, 0, DateTimeKind.Utc), _checker.ServerTimeUtc);
        Assert.Equal("12/10/2024 12:00:00", _checker.ServerTimeUtcString);
    }

    [Fact]
    public void An_unreadable_date_counts_as_online_and_rotates_the_probe_through_all_three()
    {
        // None of the three replies has a readable date: one is given none, one has free text and
        // one names a zone other than GMT.
        _server.Route("/google", null);
        _server.Route("/vm/server/", "not a date");
        _server.Route("/qv", "Tue, 10 Dec 2024 12:00:00 PST");
        Start();

        WaitForChecks(1);
        Assert.True(_checker.IsInternetAvailable);
        Assert.Equal(0, _timeSignals);
        // One flag for each probe, in the order the probes are tried.
        Assert.Equal((true, false, false), _checker.ParseFailures);

        CheckAndWait(2);
        Assert.Equal((true, true, false), _checker.ParseFailures);
        CheckAndWait(3);
        // The third failure closes the round: the first two flags are cleared, only its own stays,
        // and the next check begins again at /google.
        Assert.Equal((false, false, true), _checker.ParseFailures);
        CheckAndWait(4);

        Assert.Equal(["/google", "/vm/server/", "/qv", "/google"], _server.Requests);
        // Four checks found the connection up, but only the first of them was a change.
        Assert.Equal([true], _statusSignals);
        Assert.Equal(0, _timeSignals);
    }

    [Fact]
    public void A_probe_with_a_readable_date_is_kept_and_the_rotation_stops_there()
    {
        _server.Route("/google", null);
        _server.Route("/vm/server/", GoodDate);
        Start();
        WaitForChecks(1);

        CheckAndWait(2);
        CheckAndWait(3);

        // The first check finds no date at /google and moves on; the second finds one at
        // /vm/server/, and the third stays there. Those last two give the two time signals.
        Assert.Equal(["/google", "/vm/server/", "/vm/server/"], _server.Requests);
        Assert.Equal(2, _timeSignals);
    }

    [Fact]
    public void A_failed_request_is_offline_and_does_not_rotate_the_probe()
    {
        // The date is readable but the status is 503: a failed reply counts as offline and its
        // date is not used.
        _server.Route("/google", GoodDate, status: 503);
        Start();
        WaitForChecks(1);

        Assert.False(_checker.IsInternetAvailable);
        Assert.Equal([false], _statusSignals);
        Assert.Equal(0, _timeSignals);

        CheckAndWait(2);
        Assert.Equal(["/google", "/google"], _server.Requests);
        Assert.Equal((false, false, false), _checker.ParseFailures);
    }

    [Fact]
    public void Going_offline_and_back_signals_each_change_once()
    {
        _server.Route("/google", GoodDate);
        _server.Down = true;
        Start();
        // Waits for the check to end and not for a request count, since a server that is down may
        // have no answered request to count.
        WaitForIdle();
        // The first result is signalled even though IsInternetAvailable was false from the start;
        // the second offline result below adds nothing.
        Assert.Equal([false], _statusSignals);

        _checker.CheckConnection();
        WaitForIdle();
        Assert.Equal([false], _statusSignals);

        _server.Down = false;
        CheckAndWait(1);
        Assert.Equal([false, true], _statusSignals);
        CheckAndWait(2);
        Assert.Equal([false, true], _statusSignals);

        _server.Down = true;
        _checker.CheckConnection();
        WaitForIdle();
        Assert.Equal([false, true, false], _statusSignals);
        Assert.False(_checker.IsInternetAvailable);
    }

    [Fact]
    public void A_dead_port_is_offline()
    {
        var dead = $"http://127.0.0.1:{LocalHttpServer.DeadPort()}/";
        // All three probes share the dead port, so the outcome does not depend on which one is
        // tried first.
        Start(new OutsideAddresses { GoogleProbeUrl = dead, PublisherProbeUrl = dead, StudioProbeUrl = dead });
        WaitForIdle();

        Assert.False(_checker.IsInternetAvailable);
        Assert.Equal([false], _statusSignals);
        Assert.Equal((false, false, false), _checker.ParseFailures);
    }

    [Fact]
    public void Checks_again_every_three_and_a_half_seconds_of_real_time_also_while_paused()
    {
        _server.Route("/google", GoodDate);
        Start();
        WaitForChecks(1);
        // Stops scaled game time; a timer that ran on it would not fire again.
        GameTime.TimeScale = 0;

        // Waiting for the first reply has used up part of the interval. With 0.4 s gone, 3.1 s
        // remain: stepping 3.05 s stops at 3.45 s with no new request, and 0.1 s more reaches 3.55
        // s, past the 3.5 s mark.
        var untilNext = 3.5f - (float)GameTime.UnscaledTime;
        _harness!.Host.StepSeconds(untilNext - 0.05f);
        Assert.Single(_server.Requests);
        _harness.Host.StepSeconds(0.1f);

        WaitForChecks(2);
    }

    [Fact]
    public void A_check_waiting_for_a_slow_reply_is_not_joined_by_another()
    {
        _server.Route("/google", GoodDate, delay: TimeSpan.FromSeconds(1));
        Start();

        // Both calls fall within the one-second delay and are dropped, not queued: the server has
        // seen one request when the reply is in. The call made after that goes through.
        _checker.CheckConnection();
        _checker.CheckConnection();
        WaitForChecks(1);

        Assert.Single(_server.Requests);
        Assert.True(_checker.IsInternetAvailable);
        _checker.CheckConnection();
        WaitForChecks(2);
        Assert.Equal(2, _server.Requests.Count);
    }

    private void Start(OutsideAddresses? addresses = null)
    {
        var services = new GameServices
        {
            Http = _http,
            Addresses = addresses ?? new OutsideAddresses
            {
                GoogleProbeUrl = _server.Url("/google"),
                PublisherProbeUrl = _server.Url("/vm/server/"),
                StudioProbeUrl = _server.Url("/qv"),
            },
        };
        _harness = new ServiceHarness(services, () =>
        {
            var go = new GameObject("InternetChecker");
            _checker = go.AddComponent<InternetChecker>();
            // The listeners are attached before any frame has run, so the outcome of the first
            // check is not missed.
            _checker.SignalStatusChanged.AddListener(s => _statusSignals.Add(s));
            _checker.SignalRefreshServerTime.AddListener(() => _timeSignals++);
        });
        Assert.Same(_checker, InternetChecker.Instance);
    }

    /// <summary>
    /// The number is the total the server has seen in this test, not the requests of this call, so
    /// successive calls pass rising numbers.
    /// </summary>
    private void CheckAndWait(int requests)
    {
        _checker.CheckConnection();
        WaitForChecks(requests);
    }

    /// <summary>Waits until the server has answered that many requests and the checker has taken the last answer in.</summary>
    private void WaitForChecks(int requests)
    {
        Assert.True(_harness!.PumpUntil(() => _server.Requests.Count >= requests), $"the server saw {_server.Requests.Count} requests");
        WaitForIdle();
    }

    /// <summary>Waits until every check under way has ended on the main thread.</summary>
    private void WaitForIdle() =>
        Assert.True(_harness!.PumpUntil(() => Runtime.Routines.Count == 0 && !_checker.FirstCheckingInProgress));
}
