using System.Diagnostics;

namespace Flipora.Desktop;

/// <summary>
/// Paces the window so that input is read as late as the frame allows: the slack of a frame is slept before the poll, and the poll,
/// the fixed steps and the drawing run just before the picture is due. Without pacing it only keeps the clock the frame time comes from.
/// </summary>
internal sealed class FramePacer
{
    // Time kept between the end of the drawing and the moment the picture is due, for a frame that runs a little long.
    private const double MarginSeconds = 0.0015;

    // Thread.Sleep wakes late by up to about a millisecond on a loaded machine; the rest of the wait spins.
    private const double SpinSeconds = 0.001;

    // A swap this much longer than its own cost waited for the display, whose rhythm then replaces our own.
    private const double BlockingSwapSeconds = 0.002;

    // A picture shown this late missed its slot: each miss widens the safety time, which narrows again while frames keep time,
    // so a machine whose frames vary gives up some lateness instead of smoothness.
    private const double LateSeconds = 0.001;
    private const double MissPenaltySeconds = 0.004;
    private const double RecoverySeconds = 0.00005;

    // Work times kept to estimate the next frame's: a second at 60 fps, so one slow frame raises the estimate for a while.
    private const int WorkHistory = 60;

    private readonly double[] _work = new double[WorkHistory];
    private readonly double[] _swap = new double[WorkHistory];
    private int _workNext;
    private double _due;
    private double _polledAt;
    private double _previousPoll;
    private bool _started;
    private double _safety;

    /// <summary>Whether frames are paced to the display's period; off, a frame starts as soon as the last one is shown.</summary>
    public bool Paced { get; set; }

    /// <summary>The display's frame period.</summary>
    public double PeriodSeconds { get; set; } = 1.0 / 60;

    /// <summary>From the last input poll to the end of its frame's presentation.</summary>
    public double PollToPresentSeconds { get; private set; }

    /// <summary>Seconds since the clock started.</summary>
    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Sleeps until the frame's work, as long as the slowest of the last ones, ends just before the picture is due.</summary>
    public void WaitForPoll()
    {
        if (!Paced || !_started)
        {
            return;
        }
        var start = _due - WorkEstimate() - MarginSeconds - _safety;
        var wait = start - Now;
        if (wait > SpinSeconds)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait - SpinSeconds));
        }
        while (Now < start)
        {
            Thread.SpinWait(64);
        }
    }

    /// <summary>Marks the input poll; returns the time since the previous one, the frame's length in real time.</summary>
    public float Polled()
    {
        _polledAt = Now;
        var elapsed = _started ? _polledAt - _previousPoll : PeriodSeconds;
        _previousPoll = _polledAt;
        return (float)elapsed;
    }

    /// <summary>Marks the end of the frame's work (just before the swap) and of its presentation (just after).</summary>
    public void Presented(double swapStart, double swapEnd)
    {
        _work[_workNext] = swapStart - _polledAt;
        _swap[_workNext] = swapEnd - swapStart;
        _workNext = (_workNext + 1) % WorkHistory;
        PollToPresentSeconds = swapEnd - _polledAt;
        if (_started && Paced)
        {
            _safety = swapEnd > _due + LateSeconds
                ? Math.Min(PeriodSeconds, _safety + MissPenaltySeconds)
                : Math.Max(0, _safety - RecoverySeconds);
        }
        // Only a swap that waited past our own time is the display's rhythm; one that was merely slow keeps ours.
        if (!_started || swapEnd - swapStart >= SwapCost() + BlockingSwapSeconds && swapEnd > _due)
        {
            _due = swapEnd + PeriodSeconds;
        }
        else
        {
            _due += PeriodSeconds;
            // A frame that ran past its slot starts a new rhythm instead of rushing to catch up.
            if (_due < swapEnd + PeriodSeconds * 0.5)
            {
                _due = swapEnd + PeriodSeconds;
            }
        }
        _started = true;
    }

    /// <summary>The slowest recent work plus what a swap costs when it does not wait: the shortest recent one.</summary>
    private double WorkEstimate()
    {
        var most = 0.0;
        for (var i = 0; i < WorkHistory; i++)
        {
            most = Math.Max(most, _work[i]);
        }
        // Work longer than a frame cannot be hidden: then the poll follows the last picture at once.
        return Math.Min(most + SwapCost(), PeriodSeconds);
    }

    private double SwapCost()
    {
        var least = double.MaxValue;
        for (var i = 0; i < WorkHistory; i++)
        {
            least = Math.Min(least, _swap[i]);
        }
        return least;
    }
}
