/*
 * Checks how a sequence places tweens, intervals and callbacks on its timeline and plays them,
 * including loops, pausing, killing and refused building steps. Run advances the tweener in fixed
 * frames and keeps _now in step, while Stamp and Tracked write names with that time into _log, so
 * most tests compare the log with a list of expected moments. An event is stamped with the end of
 * the frame that reaches it, not with its exact place on the timeline.
 */
using Flipora.Engine.Tweening;

namespace Flipora.Engine.Tests.Tweening;

public class SequenceTests
{
    private readonly Tweener _tweener = new();
    private readonly List<string> _log = [];
    private float _now;

    /// <summary>Advances frame by frame, keeping the clock the log entries are stamped with.</summary>
    private void Run(float seconds, float step = 0.125f)
    {
        for (float t = 0f; t < seconds; t += step)
        {
            // The clock moves before Advance because callbacks fire inside that call and read
            // _now. The default step of 0.125 is exact in binary, so the sums have no rounding
            // error and the stamps can be compared as text.
            _now += step;
            _tweener.Advance(step);
        }
    }

    private Action Stamp(string name) => () => _log.Add($"{name}@{_now}");

    private Tween Tracked(string name, Probe probe, float duration)
    {
        bool started = false;
        return _tweener.To(probe.GetX, probe.SetX, 1f, duration)
            .SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                // OnUpdate comes on every frame, so the flag lets only the first one through. A
                // tween placed at 0 is therefore logged as started at 0.125, the first frame that
                // moves it.
                if (!started)
                {
                    started = true;
                    _log.Add($"{name} start@{_now}");
                }
            })
            .OnComplete(Stamp($"{name} end"));
    }

    [Fact]
    public void AppendJoinAndInsert_PlaceTweensOnTheTimeline()
    {
        // On the timeline a takes 0 to 1, b joins it at 0 and ends at 0.5, c follows a from 1 to
        // 2, and d sits at 0.5 to 0.75. Only a and c determine the length, hence 2.
        Sequence sequence = _tweener.Sequence()
            .Append(Tracked("a", new Probe(), 1f))
            .Join(Tracked("b", new Probe(), 0.5f))
            .Append(Tracked("c", new Probe(), 1f))
            .Insert(0.5f, Tracked("d", new Probe(), 0.25f))
            .OnComplete(Stamp("sequence end"));
        Assert.Equal(2f, sequence.Duration);

        Run(2f);

        Assert.Equal(
            [
                "a start@0.125", "b start@0.125", "b end@0.5", "d start@0.5", "d end@0.75",
                "a end@1", "c start@1", "c end@2", "sequence end@2",
            ],
            _log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void CallbacksAndIntervals_FireWhenThePlayheadPassesThem()
    {
        // The interval prepended last shifts everything already placed by 0.25: c0 from 0 to 0.25,
        // c3 from 0.25 to 0.5, c1 from 0.5 to 0.75, and t with c2 behind it to an end at 1.25.
        _tweener.Sequence()
            .AppendCallback(Stamp("c0"))
            .AppendInterval(0.5f)
            .AppendCallback(Stamp("c1"))
            .Append(Tracked("t", new Probe(), 0.5f))
            .AppendCallback(Stamp("c2"))
            .InsertCallback(0.25f, Stamp("c3"))
            .PrependInterval(0.25f)
            .OnComplete(Stamp("sequence end"));

        Run(2f);

        Assert.Equal(
            ["c0@0.25", "c3@0.5", "c1@0.75", "t start@0.75", "t end@1.25", "c2@1.25", "sequence end@1.25"],
            _log);
    }

    [Fact]
    public void ATweenReadsItsStartValueWhenTheSequenceReachesIt()
    {
        var probe = new Probe();
        _tweener.Sequence()
            .Append(_tweener.To(probe.GetX, probe.SetX, 10f, 1f).SetEase(Ease.Linear))
            .Append(_tweener.To(probe.GetX, probe.SetX, 20f, 1f).SetEase(Ease.Linear).SetDelay(0.5f));

        // The second tween waits out its delay until 1.5 s, so at 1.25 s the value still rests at
        // the first one's end.
        Run(1.25f);
        Assert.Equal(10f, probe.X);

        Run(0.75f);
        // At 2 s the second tween is halfway from 10 to 20. Had it read its start when it was
        // built, 0, the value would be 10.
        Assert.Equal(15f, probe.X);
        Run(0.5f);
        Assert.Equal(20f, probe.X);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void OneLongFrame_PlaysEverythingInOrderAndLandsOnEndValues()
    {
        var first = new Probe();
        var second = new Probe();
        _tweener.Sequence()
            .Append(_tweener.To(first.GetX, first.SetX, 0.3f, 0.2f).SetEase(Ease.OutElastic).OnComplete(Stamp("first")))
            .AppendCallback(Stamp("callback"))
            .Append(_tweener.To(second.GetX, second.SetX, 0.7f, 0.3f).SetEase(Ease.OutBack).OnComplete(Stamp("second")))
            .OnComplete(Stamp("sequence"));

        // One frame of 5 s covers the whole half second, so all stamps are equal and only their
        // order is tested. Both eases overshoot on the way, and the end values must still be
        // exact.
        Run(5f, 5f);

        Assert.Equal(["first@5", "callback@5", "second@5", "sequence@5"], _log);
        Assert.Equal(0.3f, first.X);
        Assert.Equal(0.7f, second.X);
    }

    [Fact]
    public void RestartLoops_RewindTheTweensAndReplayTheCallbacks()
    {
        var probe = new Probe();
        _tweener.Sequence()
            .AppendCallback(Stamp("start"))
            .Append(_tweener.To(probe.GetX, probe.SetX, 1f, 1f).SetEase(Ease.Linear))
            .SetLoops(2)
            .OnComplete(Stamp("end"));

        Run(1.25f);
        // The second loop is 0.25 s old, and the tween has been rewound to 0 instead of staying at
        // 1.
        Assert.Equal(0.25f, probe.X);

        Run(0.75f);
        // The second loop starts on the frame that reaches 1 s.
        Assert.Equal(["start@0.125", "start@1", "end@2"], _log);
        Assert.Equal(1f, probe.X);
    }

    [Fact]
    public void YoyoLoops_PlayBackwardsAndPassTheCallbacksAgain()
    {
        var probe = new Probe();
        _tweener.Sequence()
            .Append(_tweener.To(probe.GetX, probe.SetX, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(Stamp("middle"))
            .AppendInterval(0.5f)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(Stamp("end"));

        // One pass lasts 1.5 s, so at 2.25 s the way back has covered 0.75 and the playhead is at
        // 0.75. The callback at 1 is passed at 1 s going forward and at 3 - 1 = 2 s going back.
        Run(2.25f);
        Assert.Equal(0.75f, probe.X);

        Run(0.75f);
        Assert.Equal(["middle@1", "middle@2", "end@3"], _log);
        Assert.Equal(0f, probe.X);
    }

    [Fact]
    public void PausedSequence_HoldsItsTweens()
    {
        var probe = new Probe();
        Sequence sequence = _tweener.Sequence()
            .Append(_tweener.To(probe.GetX, probe.SetX, 1f, 1f).SetEase(Ease.Linear));
        Run(0.25f);

        sequence.Pause();
        Run(2f);
        Assert.Equal(0.25f, probe.X);

        sequence.Play();
        // The tween had 0.75 s left when it was paused, so reaching 1 now shows that the 2 s in
        // between were not counted.
        Run(0.75f);
        Assert.Equal(1f, probe.X);
    }

    [Fact]
    public void KillWithComplete_PlaysTheRestAtOnce()
    {
        var probe = new Probe();
        Sequence sequence = _tweener.Sequence()
            .Append(_tweener.To(probe.GetX, probe.SetX, 1f, 1f).OnComplete(Stamp("tween")))
            .AppendCallback(Stamp("callback"))
            .AppendInterval(3f)
            .SetLoops(-1)
            .OnComplete(Stamp("sequence"));
        Run(0.5f);

        // The loop is endless, so completing has to mean the rest of the current pass, once. The 3
        // s interval is skipped over, and all stamps say 0.5 because no frame runs.
        sequence.Kill(complete: true);

        Assert.Equal(["tween@0.5", "callback@0.5", "sequence@0.5"], _log);
        Assert.Equal(1f, probe.X);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void CallbackKillingItsSequence_StopsIt()
    {
        var probe = new Probe();
        Sequence sequence = default;
        sequence = _tweener.Sequence()
            .AppendCallback(() => sequence.Kill())
            .AppendCallback(Stamp("after"))
            .Append(_tweener.To(probe.GetX, probe.SetX, 1f, 1f))
            .OnComplete(Stamp("end"));

        // The first callback kills the sequence on the first frame. The second stands at the same
        // point of the timeline and must still not fire, nor may the tween begin.
        Run(2f);

        Assert.Empty(_log);
        Assert.Equal(0f, probe.X);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void CallbackCompletingItsSequence_FinishesItOnce()
    {
        var probe = new Probe();
        Sequence sequence = default;
        sequence = _tweener.Sequence()
            .AppendCallback(() => sequence.Kill(complete: true))
            .AppendCallback(Stamp("after"))
            .Append(_tweener.To(probe.GetX, probe.SetX, 1f, 1f))
            .OnComplete(Stamp("end"));

        // Here the callback completes the sequence while it is being advanced. The remaining steps
        // run within that same frame, and the frame in progress must not play them a second time.
        Run(2f);

        Assert.Equal(["after@0.125", "end@0.125"], _log);
        Assert.Equal(1f, probe.X);
    }

    [Fact]
    public void BuildingMistakesAreRefused()
    {
        var probe = new Probe();
        Tween running = _tweener.To(probe.GetX, probe.SetX, 1f, 1f);
        Sequence other = _tweener.Sequence();
        Tween owned = _tweener.To(probe.GetX, probe.SetX, 1f, 1f);
        other.Append(owned);
        Sequence started = _tweener.Sequence().AppendInterval(1f);
        // This frame is what makes running and started count as begun; without it they could still
        // be added to or extended.
        _tweener.Advance(0.1f);

        // Refused in turn: appending a tween that already runs, appending one that belongs to
        // another sequence, changing the loops of such a tween, extending a sequence that has
        // begun, and mixing two tweeners. Throws accepts only the exact exception type, so the
        // last case must be told apart as a bad argument.
        Assert.Throws<InvalidOperationException>(() => _tweener.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => _tweener.Sequence().Append(owned));
        Assert.Throws<InvalidOperationException>(() => owned.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => started.AppendInterval(1f));
        Assert.Throws<ArgumentException>(() => new Tweener().Sequence().Append(_tweener.To(probe.GetX, probe.SetX, 1f, 1f)));
    }

    [Fact]
    public void ATweenJoiningASequenceStopsCountingOnItsOwn()
    {
        var probe = new Probe();
        Tween tween = _tweener.To(probe.GetX, probe.SetX, 1f, 1f);
        Assert.Equal(1, _tweener.ActiveCount);

        Sequence sequence = _tweener.Sequence().Append(tween);

        // The count is still 1 because it now stands for the sequence, with the tween inside it no
        // longer counted. The tween's handle stays active until the sequence is killed, which ends
        // both.
        Assert.Equal(1, _tweener.ActiveCount);
        Assert.True(tween.IsActive);
        sequence.Kill();
        Assert.False(tween.IsActive);
        Assert.Equal(0, _tweener.ActiveCount);
    }
}
