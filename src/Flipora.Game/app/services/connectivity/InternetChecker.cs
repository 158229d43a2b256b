using System.Collections;
using System.Globalization;
using Flipora.Engine.Core;
using Flipora.Engine.Signals;
using Flipora.Engine.Timing;

namespace Flipora.Game.Services;

/// <summary>
/// Decides every 3.5 s of real time whether the device is online by a GET to one of three probe addresses,
/// and reads the server's time from the reply's "DATE" header on the way. A probe whose date cannot be read
/// hands over to the next one. Results are read in a routine, so they reach the game on the main thread.
/// </summary>
public sealed class InternetChecker : Behaviour
{
    public const float AUTO_CHECK_TIME_SECONDS = 3.5f;

    private const string DateHeader = "DATE";
    private const string DatePattern = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    private bool m_DispatchServerTime;
    private double m_nextCheckTime;
    private bool _GoogleParseFaild;
    private bool _VMParseFaild;
    private bool _QVParseFaild;
    private bool _wasEnabled;
    private bool _checking;
    private readonly CancellationTokenSource _requests = new();

    public static InternetChecker Instance => Runtime.Services.Get<InternetChecker>();

    /// <summary>Dispatched with the new availability when it changes, and after the first check.</summary>
    public Signal<bool> SignalStatusChanged { get; } = new();

    /// <summary>Dispatched after a check that read a new server time.</summary>
    public Signal SignalRefreshServerTime { get; } = new();

    /// <summary>The result of the last finished check; false until the first one.</summary>
    public bool IsInternetAvailable { get; private set; }

    /// <summary>No check has finished since the component was first enabled.</summary>
    public bool FirstCheckingInProgress { get; private set; }

    public DateTime ServerTimeUtc { get; private set; }

    /// <summary>The probes whose date was unreadable (Google, publisher, studio); the studio's flag only records it.</summary>
    internal (bool Google, bool Publisher, bool Studio) ParseFailures => (_GoogleParseFaild, _VMParseFaild, _QVParseFaild);

    /// <summary><see cref="ServerTimeUtc"/> in the invariant culture's general form, month/day/year hours:minutes:seconds.</summary>
    public string ServerTimeUtcString { get; private set; } = "";

    protected override void OnEnable()
    {
        if (_wasEnabled)
        {
            return;
        }
        _wasEnabled = true;
        FirstCheckingInProgress = true;
        CheckConnection();
    }

    protected override void Update()
    {
        var now = GameTime.UnscaledTime;
        if (now > m_nextCheckTime)
        {
            m_nextCheckTime = now + AUTO_CHECK_TIME_SECONDS;
            CheckConnection();
        }
    }

    /// <summary>The host calls this when the application is paused or resumed; a resume checks at once.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            CheckConnection();
        }
    }

    protected override void OnDestroy()
    {
        StopAllCoroutines();
        _requests.Cancel();
        _requests.Dispose();
    }

    /// <summary>Starts one check now, unless one is still waiting for its reply: checks never overlap or pile up.</summary>
    public void CheckConnection()
    {
        m_nextCheckTime = GameTime.UnscaledTime + AUTO_CHECK_TIME_SECONDS;
        if (_checking)
        {
            return;
        }
        _checking = true;
        if (!_GoogleParseFaild)
        {
            StartCoroutine(CheckInternetGoogleConnection());
        }
        else if (!_VMParseFaild)
        {
            StartCoroutine(CheckInternetVMConnection());
        }
        else
        {
            StartCoroutine(CheckInternetQVConnection());
        }
    }

    private IEnumerator CheckInternetGoogleConnection()
    {
        var request = Request(Runtime.Services.Get<OutsideAddresses>().GoogleProbeUrl);
        yield return new WaitUntil(() => request.IsCompleted);
        if (!ReadServerTime(ResultOf(request)))
        {
            _GoogleParseFaild = true;
            _VMParseFaild = false;
        }
        CheckEnd(ResultOf(request));
    }

    private IEnumerator CheckInternetVMConnection()
    {
        var request = Request(Runtime.Services.Get<OutsideAddresses>().PublisherProbeUrl);
        yield return new WaitUntil(() => request.IsCompleted);
        if (!ReadServerTime(ResultOf(request)))
        {
            _VMParseFaild = true;
            _QVParseFaild = false;
        }
        CheckEnd(ResultOf(request));
    }

    private IEnumerator CheckInternetQVConnection()
    {
        var request = Request(Runtime.Services.Get<OutsideAddresses>().StudioProbeUrl);
        yield return new WaitUntil(() => request.IsCompleted);
        if (!ReadServerTime(ResultOf(request)))
        {
            _QVParseFaild = true;
            _GoogleParseFaild = false;
            _VMParseFaild = false;
        }
        CheckEnd(ResultOf(request));
    }

    /// <summary>Concludes a check: publishes the availability and signals what changed.</summary>
    public void CheckEnd(HttpGetResult? www)
    {
        _checking = false;
        var available = www is { IsSuccess: true };
        var previous = IsInternetAvailable;
        IsInternetAvailable = available;
        if (available != previous || FirstCheckingInProgress)
        {
            FirstCheckingInProgress = false;
            SignalStatusChanged.Dispatch(available);
        }
        if (m_DispatchServerTime)
        {
            m_DispatchServerTime = false;
            SignalRefreshServerTime.Dispatch();
        }
    }

    /// <summary>
    /// Reads the server time of a successful reply. False only when the reply came but its date is missing or
    /// unreadable; a failed request says nothing about the probe's date, so it keeps the probe.
    /// </summary>
    private bool ReadServerTime(HttpGetResult result)
    {
        if (!result.IsSuccess)
        {
            return true;
        }
        if (!TryParseDateHeader(result.GetResponseHeader(DateHeader), out var utc))
        {
            return false;
        }
        ServerTimeUtc = utc;
        ServerTimeUtcString = utc.ToString(CultureInfo.InvariantCulture);
        m_DispatchServerTime = true;
        return true;
    }

    /// <summary>
    /// Parses an HTTP date such as "Tue, 10 Dec 2024 12:00:00 GMT" into UTC. Anything after the first "GMT"
    /// is dropped; a header without "GMT" or off the pattern is not read.
    /// </summary>
    public static bool TryParseDateHeader(string? header, out DateTime utc)
    {
        utc = default;
        if (header is null)
        {
            return false;
        }
        var zone = header.IndexOf("GMT", StringComparison.Ordinal);
        if (zone < 0)
        {
            return false;
        }
        var text = string.Concat(header.AsSpan(0, zone), "GMT");
        if (!DateTime.TryParseExact(text, DatePattern, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed))
        {
            return false;
        }
        utc = parsed.ToUniversalTime();
        return true;
    }

    private Task<HttpGetResult> Request(string url) => Runtime.Services.Get<IHttpService>().GetAsync(url, _requests.Token);

    private static HttpGetResult ResultOf(Task<HttpGetResult> request) => request.Status switch
    {
        TaskStatus.RanToCompletion => request.Result,
        TaskStatus.Canceled => HttpGetResult.Failed("The request was cancelled."),
        _ => HttpGetResult.Failed(request.Exception?.GetBaseException().Message ?? "The request failed."),
    };
}
