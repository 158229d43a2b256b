/*
 * Checks how tweens and sequences are stopped: by target, by handle, all at once, by Reset, and
 * from inside their own callbacks. Each test starts animations on Probe objects, runs the tweener
 * part of the way, kills, and often runs on to show that nothing killed moves again. The shared
 * _log records which callbacks fired and in what order, which is how a plain kill is told from one
 * with complete, where end values are set and callbacks run.
 */
using Flipora.Engine.Tweening;

namespace Flipora.Engine.Tests.Tweening;

public class KillTests
{
    private readonly Tweener _tweener = new();
    private readonly List<string> _log = [];
    private readonly Probe _panel = new();
    private readonly Probe _other = new();

    private Action Note(string name) => () => _log.Add(name);

    [Theory]
    [InlineData(false, 0.25f, 0.5f)]
    [InlineData(true, 1f, 2f)]
    public void KillByTarget_StopsTweensAndSequencesOfThatTargetOnly(bool complete, float panelX, float panelV2X)
    {
        _tweener.To(_panel.GetX, _panel.SetX, 1f, 1f).SetEase(Ease.Linear).SetTarget(_panel).OnComplete(Note("panel tween"));
        // The inner V2 tween has no target of its own, so killing by _panel reaches it only
        // through its sequence. That is why two are counted below and not three.
        _tweener.Sequence()
            .Append(_tweener.To(_panel.GetV2, _panel.SetV2, new(2f, 2f), 1f).SetEase(Ease.Linear))
            .AppendCallback(Note("panel callback"))
            .SetTarget(_panel)
            .OnComplete(Note("panel sequence"));
        Tween survivor = _tweener.To(_other.GetX, _other.SetX, 1f, 1f).SetTarget(_other).OnComplete(Note("other"));
        _tweener.Run(0.25f);

        int killed = _tweener.Kill(_panel, complete);

        Assert.Equal(2, killed);
        // After 0.25 s of a linear second X is at 0.25 and V2.X at 0.5. A plain kill leaves them
        // there, while complete moves them to 1 and 2.
        Assert.Equal(panelX, _panel.X);
        Assert.Equal(panelV2X, _panel.V2.X);
        Assert.Equal(complete ? ["panel tween", "panel callback", "panel sequence"] : [], _log);
        Assert.False(_tweener.IsTweening(_panel));
        Assert.True(_tweener.IsTweening(_other));
        Assert.True(survivor.IsActive);
        Assert.Equal(1, _tweener.ActiveCount);

        // Running well past every duration shows that the killed ones neither move nor report
        // again, while the survivor finishes.
        _tweener.Run(2f);
        Assert.Equal(panelX, _panel.X);
        Assert.Equal(complete ? ["panel tween", "panel callback", "panel sequence", "other"] : ["other"], _log);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void KillByTarget_TakesATweenOutOfItsSequence_WhichGoesOn(bool complete, float ballX)
    {
        var ball = new Probe();
        var hole = new Probe();
        Tween move = _tweener.To(ball.GetX, ball.SetX, 1f, 1f).SetEase(Ease.Linear).SetTarget(ball).OnComplete(Note("ball moved"));
        _tweener.Sequence()
            .Append(move)
            .Append(_tweener.To(hole.GetX, hole.SetX, 1f, 1f).SetTarget(hole))
            .OnComplete(Note("shoot"));
        _tweener.Run(0.5f);
        Assert.True(_tweener.IsTweening(ball));

        // Only the tween aimed at ball is taken, and its sequence is not counted. The sequence
        // still plays the hole tween and reports "shoot"; "ball moved" is logged only when the
        // kill completes the tween.
        Assert.Equal(1, _tweener.Kill(ball, complete));

        Assert.False(move.IsActive);
        Assert.False(_tweener.IsTweening(ball));
        Assert.True(_tweener.IsTweening(hole));
        _tweener.Run(2f);
        Assert.Equal(ballX, ball.X);
        Assert.Equal(1f, hole.X);
        Assert.Equal(complete ? ["ball moved", "shoot"] : ["shoot"], _log);
    }

    [Fact]
    public void KillWithComplete_OfAnEndlessTween_EndsTheLoopItIsIn()
    {
        // At 1.5 s the endless yoyo is halfway through its second pass, going back from 1 to 0.
        // Completing ends that pass, so X lands on 0 and not on the target value 1.
        Tween tween = _tweener.To(_panel.GetX, _panel.SetX, 1f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(Note("done"));
        _tweener.Run(1.5f);

        tween.Kill(complete: true);

        Assert.Equal(0f, _panel.X);
        Assert.Equal(["done"], _log);
    }

    [Fact]
    public void KillAllCompletes_ResetDoesNot()
    {
        _tweener.To(_panel.GetX, _panel.SetX, 1f, 1f).OnComplete(Note("a"));
        _tweener.Sequence().AppendInterval(1f).OnComplete(Note("b"));

        Assert.Equal(2, _tweener.KillAll(complete: true));
        Assert.Equal(["a", "b"], _log);
        Assert.Equal(1f, _panel.X);

        // Reset comes before any frame has run, so X is still 0, and the later Run shows that
        // neither the tween nor the callback survived.
        _tweener.To(_other.GetX, _other.SetX, 1f, 1f).OnComplete(Note("c"));
        _tweener.Sequence().AppendCallback(Note("d"));
        _tweener.Reset();
        _tweener.Run(2f);

        Assert.Equal(["a", "b"], _log);
        Assert.Equal(0f, _other.X);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void KillingFromCallbacksDuringAFrame_TakesEffectAtOnce()
    {
        // Handles are given a default first because the lambdas capture them before the real tween
        // exists.
        Tween later = default;
        // This tween is older, so it updates first and kills later before that one has had its
        // turn in the frame. No update is logged and _other.X stays 0.
        _tweener.To(_panel.GetX, _panel.SetX, 1f, 1f).OnUpdate(() => later.Kill());
        later = _tweener.To(_other.GetX, _other.SetX, 1f, 1f).OnUpdate(Note("later updated"));
        Tween self = default;
        self = _tweener.To(_panel.GetV2, _panel.SetV2, new(1f, 1f), 1f)
            .OnUpdate(() => self.Kill(complete: true))
            .OnComplete(Note("self completed"));

        _tweener.Run(0.5f);

        Assert.Equal(["self completed"], _log);
        Assert.Equal(0f, _other.X);
        Assert.Equal(1f, _panel.V2.X);
        // Only the first tween is left: later was killed, self completed itself, and 0.5 s is half
        // of the first one's duration.
        Assert.Equal(1, _tweener.ActiveCount);
    }

    [Fact]
    public void SlideInPattern_StopTweensOnPanelThenStartAgain()
    {
        for (int i = 0; i < 3; i++)
        {
            // Each slide lasts 0.5 s but gets 0.25 s before the next pass kills it, so only the
            // third reaches its end and "in" is logged once. Without the kill, older tweens would
            // go on writing the same X.
            _tweener.Kill(_panel);
            _panel.X = -800f;
            _tweener.To(_panel.GetX, _panel.SetX, 0f, 0.5f).SetEase(Ease.OutBack).SetTarget(_panel).OnComplete(Note("in"));
            _tweener.Run(0.25f);
        }

        _tweener.Run(0.5f);

        Assert.Equal(["in"], _log);
        Assert.Equal(0f, _panel.X);
    }
}
