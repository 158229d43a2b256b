/*
 * Checks tween timing, easing, looping, callbacks and failure handling by stepping a Tweener by
 * hand, so no real clock is involved. A typical test builds a tween whose getter and setter belong
 * to a probe, moves time with Run or Advance, and reads the probe back. Run cuts the time into
 * equal frames, while a direct Advance gives one frame of a chosen length. Delay and loops have to
 * be set before the first frame, which is why the setters are chained onto the creating call.
 */
using System.Numerics;
using Flipora.Engine.Tweening;

namespace Flipora.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no tween, handler or probe
    /// value carries over from one to the next.
    /// </summary>
    private readonly Tweener _tweener = new();
    private readonly Probe _probe = new();

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds_AndTheEndValueIsExact()
    {
        _probe.X = 1f;
        // The delay lasts two default frames. The probe is changed between them to tell apart a
        // start value read at creation (1) from one read when the delay ends (0.1).
        Tween tween = _tweener.To(_probe.GetX, _probe.SetX, 0.7f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);

        _tweener.Run(0.125f);
        Assert.Equal(1f, _probe.X);
        _probe.X = 0.1f;
        _tweener.Run(0.125f);
        Assert.Equal(0.1f, _probe.X);

        _tweener.Run(0.25f);
        // Halfway from 0.1 to 0.7 is 0.4. A start value captured at creation would give 0.85 here.
        Assert.Equal(0.4f, _probe.X, 5);
        _tweener.Run(0.25f);
        // Compared without a tolerance: the last frame must leave exactly the value asked for, not
        // a sum such as 0.1 + 0.6 that may be off by a rounding step.
        Assert.Equal(0.7f, _probe.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void VectorAndColourTweens_InterpolateComponentwise()
    {
        _probe.V2 = new Vector2(0f, 10f);
        _probe.V3 = new Vector3(1f, 2f, 3f);
        _probe.Color = new Vector4(1f, 1f, 1f, 1f);
        _tweener.To(_probe.GetV2, _probe.SetV2, new Vector2(10f, 0f), 1f).SetEase(Ease.Linear);
        _tweener.To(_probe.GetV3, _probe.SetV3, new Vector3(3f, 2f, -3f), 1f).SetEase(Ease.Linear);
        _tweener.To(_probe.GetColor, _probe.SetColor, new Vector4(0.3f, 0.1f, 0.7f, 0f), 1f).SetEase(Ease.InQuad);

        _tweener.Run(0.5f);
        Assert.Equal(new Vector2(5f, 5f), _probe.V2);
        Assert.Equal(new Vector3(2f, 2f, 0f), _probe.V3);
        // InQuad squares the progress, so at half time a quarter of the way is done and alpha has
        // gone from 1 to 0.75.
        Assert.Equal(0.75f, _probe.Color.W, 5);

        _tweener.Run(0.5f);
        Assert.Equal(new Vector4(0.3f, 0.1f, 0.7f, 0f), _probe.Color);
    }

    /// <summary>
    /// Each row holds start, target and the value at half time. From 350 to 10 the short way is
    /// +20, so halfway is 360, past the full turn. 750 stands at 30 degrees, so going to 0 is a
    /// turn of -30 and halfway is 735. With 0 to 180 both ways are equally long, and the positive
    /// one is expected.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 360f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 180f, 90f)]
    [InlineData(750f, 0f, 735f)]
    [InlineData(-170f, 170f, -180f)]
    [InlineData(90f, 90f, 90f)]
    public void AngleTween_TurnsTheShortestWayAndEndsOnTheAngleAskedFor(float from, float to, float halfway)
    {
        _probe.X = from;
        _tweener.ToAngle(_probe.GetX, _probe.SetX, to, 1f).SetEase(Ease.Linear);

        _tweener.Run(0.5f);
        Assert.Equal(halfway, _probe.X, 4);
        _tweener.Run(0.5f);
        // The last frame writes the requested angle itself. In the first row the turn runs up to
        // 370, yet the probe must end on 10.
        Assert.Equal(to, _probe.X);
    }

    [Fact]
    public void ValueTween_StartsFromItsOwnValue()
    {
        var values = new List<float>();
        _tweener.ToValue(2f, 4f, 0.5f, values.Add).SetEase(Ease.Linear);

        _tweener.Run(0.5f);

        // Four frames give four calls. The start value 2 is not reported; the first call already
        // carries the progress of the first frame.
        Assert.Equal([2.5f, 3f, 3.5f, 4f], values);
    }

    /// <summary>
    /// probeTime counts from the end of the delay, with loops one second long. At 1.25 the second
    /// loop is a quarter done: Restart gives 0.25 and Yoyo, running back, 0.75. Incremental starts
    /// its second loop where the first ended, so 1.5 seconds give 1.5 and the end is 2. An even
    /// number of Yoyo loops finishes on the start value, an odd number on the target.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.25f, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 0.75f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2.25f, 0.25f, 1f)]
    [InlineData(LoopType.Incremental, 2, 1.5f, 1.5f, 2f)]
    public void Loops(LoopType loopType, int loops, float probeTime, float valueThen, float finalValue)
    {
        int completions = 0;
        _tweener.To(_probe.GetX, _probe.SetX, 1f, 1f)
            .SetEase(Ease.Linear)
            .SetDelay(0.5f)
            .SetLoops(loops, loopType)
            .OnComplete(() => completions++);

        // The delay comes once, before the first loop.
        _tweener.Run(0.5f + probeTime);
        Assert.Equal(valueThen, _probe.X, 5);
        Assert.Equal(0, completions);

        // Runs exactly to the end: in the first row 1.75 seconds have passed and 0.75 more make
        // 2.5, the delay plus two loops.
        _tweener.Run(loops - probeTime);
        Assert.Equal(finalValue, _probe.X);
        Assert.Equal(1, completions);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void YoyoLoopsMirrorTheEase()
    {
        _tweener.To(_probe.GetX, _probe.SetX, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);

        _tweener.Run(1.25f, 0.25f);

        // A quarter into the way back, the ease is taken at 0.75, and 0.75 squared is 0.5625.
        // Starting the ease afresh for the return would give 1 - 0.0625 = 0.9375.
        Assert.Equal(0.5625f, _probe.X, 5);
    }

    [Fact]
    public void EndlessLoops_NeverComplete()
    {
        bool completed = false;
        Tween tween = _tweener.To(_probe.GetX, _probe.SetX, 1f, 0.5f).SetLoops(-1).OnComplete(() => completed = true);

        _tweener.Run(100f, 0.25f);

        Assert.True(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void ALongFrame_FinishesOnTheExactEndAndCompletesOnce()
    {
        int completions = 0;
        _probe.X = 0.3f;
        _tweener.To(_probe.GetX, _probe.SetX, 0.9f, 0.4f).SetEase(Ease.OutBack).SetLoops(3).OnComplete(() => completions++);

        // One frame far longer than the three loops together (1.2 seconds). The second Advance
        // would reveal a repeated completion.
        _tweener.Advance(60f);
        _tweener.Advance(1f);

        Assert.Equal(0.9f, _probe.X);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ZeroDuration_SetsTheEndValueOnTheNextFrame()
    {
        _tweener.To(_probe.GetX, _probe.SetX, 5f, 0f);
        Assert.Equal(0f, _probe.X);

        // Advance is called directly because Run with zero seconds would not produce a single
        // frame.
        _tweener.Advance(0f);

        Assert.Equal(5f, _probe.X);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void CallbackOrder_UpdatesInCreationOrderAndCompleteAfterTheLastUpdate()
    {
        var log = new List<string>();
        var other = new Probe();
        _tweener.To(_probe.GetX, _probe.SetX, 1f, 0.25f)
            .OnUpdate(() => log.Add("a update"))
            .OnComplete(() =>
            {
                log.Add("a complete");
                _tweener.To(other.GetX, other.SetX, 1f, 1f).OnUpdate(() => log.Add("c update"));
            });
        _tweener.To(other.GetV2, other.SetV2, Vector2.One, 0.125f)
            .OnUpdate(() => log.Add("b update"))
            .OnComplete(() => log.Add("b complete"));

        // Three frames. The second tween ends in the first frame, the first tween in the second,
        // and the one created by its callback gets its first update in the third.
        _tweener.Run(0.375f);

        // A tween started by a callback waits for the next frame.
        Assert.Equal(
            ["a update", "b update", "b complete", "a update", "a complete", "c update"],
            log);
    }

    [Fact]
    public void PauseHoldsTimeAndPlayResumes()
    {
        Tween tween = _tweener.To(_probe.GetX, _probe.SetX, 1f, 1f).SetEase(Ease.Linear);
        _tweener.Run(0.25f);

        tween.Pause();
        // Five seconds would finish the tween many times over if paused time were counted or made
        // up later.
        _tweener.Run(5f);
        Assert.Equal(0.25f, _probe.X);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Play();
        _tweener.Run(0.25f);
        Assert.Equal(0.5f, _probe.X);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void TimingIsFixedOnceStarted()
    {
        Tween tween = _tweener.To(_probe.GetX, _probe.SetX, 1f, 1f);
        _tweener.Advance(0.1f);

        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => tween.SetLoops(2));
        // Must not throw: unlike delay and loops, the ease may still change while the tween runs.
        // xUnit fails the test on an exception, so no assert is needed.
        tween.SetEase(Ease.InBounce);
    }

    [Fact]
    public void SafeMode_KillsAFailingTweenAndReportsIt_OthersGoOn()
    {
        var errors = new List<Exception>();
        _tweener.ErrorHandler = errors.Add;
        Tween failing = _tweener.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        _tweener.To(_probe.GetX, _probe.SetX, 1f, 1f).SetEase(Ease.Linear);

        // Four frames pass, but the setter may fail only once. A second entry in errors would mean
        // the failing tween was still being updated.
        _tweener.Run(0.5f);

        Assert.Single(errors);
        Assert.False(failing.IsActive);
        Assert.Equal(0.5f, _probe.X);
    }

    [Fact]
    public void WithoutSafeMode_TheErrorPropagatesAndTheTweenerStaysUsable()
    {
        _tweener.SafeMode = false;
        Tween failing = _tweener.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);

        Assert.Throws<InvalidOperationException>(() => _tweener.Advance(0.1f));
        // Removes the throwing tween so that the following frames drive only the new one; the
        // final ActiveCount of 0 covers both.
        failing.Kill();
        _tweener.To(_probe.GetX, _probe.SetX, 1f, 0.5f);
        _tweener.Run(0.5f);

        Assert.Equal(1f, _probe.X);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void TweenOnAGoneTarget_IsDroppedBeforeItTouchesIt()
    {
        var gone = new HashSet<object>();
        _tweener.TargetAlive = target => !gone.Contains(target);
        bool completed = false;
        Tween tween = _tweener.To(_probe.GetX, _probe.SetX, 1f, 1f).SetTarget(_probe).OnComplete(() => completed = true);
        _tweener.Run(0.25f);
        // Remembers the value reached rather than a computed one, because the default ease is in
        // force here.
        float before = _probe.X;

        gone.Add(_probe);
        // Long enough to complete the tween, so an unchanged value and no completion show that it
        // was dropped and not merely finished.
        _tweener.Run(1f);

        Assert.Equal(before, _probe.X);
        Assert.False(tween.IsActive);
        Assert.False(completed);
    }
}
