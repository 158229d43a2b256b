/*
 * Checks that the tweener reuses its nodes and that this is harmless to old handles and free of
 * allocations. Two tests end an animation, start another on the same node, and then call the old
 * handle, which must no longer have any effect. The last one plays a mixed round many times and
 * measures the memory allocated by the thread.
 */
using System.Numerics;
using Flipora.Engine.Tweening;

namespace Flipora.Engine.Tests.Tweening;

public class PoolingTests
{
    private readonly Tweener _tweener = new();
    private readonly Probe _probe = new();

    [Fact]
    public void AFinishedTweensHandle_CannotTouchTheTweenThatReusesIt()
    {
        bool staleCompleted = false;
        Tween stale = _tweener.To(_probe.GetX, _probe.SetX, 1f, 0.25f).OnComplete(() => staleCompleted = true);
        stale.Kill();
        bool freshCompleted = false;
        Tween fresh = _tweener.To(_probe.GetX, _probe.SetX, 2f, 0.5f).SetEase(Ease.Linear).OnComplete(() => freshCompleted = true);
        // The test means something only if the node really was reused, so this is asserted before
        // the stale handle is tried.
        Assert.Same(stale.Node, fresh.Node);

        // Any of these calls getting through would show: a pause or kill stops fresh, another ease
        // changes the value below. Linear from 0 to 2 over 0.5 s gives exactly 1 after 0.25 s.
        stale.Pause().SetEase(Ease.InBounce).SetTarget(_probe).OnComplete(() => staleCompleted = true).Kill();
        _tweener.Run(0.25f);
        Assert.Equal(1f, _probe.X);
        Assert.False(_tweener.IsTweening(_probe));
        _tweener.Run(0.25f);

        Assert.False(stale.IsActive);
        Assert.False(staleCompleted);
        Assert.True(freshCompleted);
        Assert.Equal(2f, _probe.X);
    }

    [Fact]
    public void AFinishedSequencesHandle_CannotTouchTheSequenceThatReusesIt()
    {
        Sequence stale = _tweener.Sequence().AppendInterval(0.25f);
        _tweener.Run(0.25f);
        int calls = 0;
        Sequence fresh = _tweener.Sequence()
            .Append(_tweener.To(_probe.GetX, _probe.SetX, 1f, 0.5f))
            .AppendCallback(() => calls++);
        Assert.Same(stale.Node, fresh.Node);

        stale.Kill(complete: true);
        stale.Pause();
        // Adding 100 makes a callback that slipped into fresh stand out from the single proper
        // call.
        stale.AppendCallback(() => calls += 100);
        _tweener.Run(0.5f);

        Assert.False(stale.IsActive);
        Assert.False(fresh.IsActive);
        Assert.Equal(1, calls);
        Assert.Equal(1f, _probe.X);
    }

    [Fact]
    public void SteadyPlay_AllocatesNothingAfterWarmUp()
    {
        var panel = new Probe();
        int callbacks = 0;
        // Delegates are created once out here, since making them inside the round would itself
        // allocate and spoil the count.
        Action callback = () => callbacks++;
        Action<float> onValue = v => panel.X = v;

        void PlayRound()
        {
            _tweener.To(_probe.GetX, _probe.SetX, 1f, 0.25f).SetEase(Ease.OutBounce).SetLoops(2, LoopType.Yoyo).OnComplete(callback);
            _tweener.To(_probe.GetV3, _probe.SetV3, Vector3.One, 0.5f).SetDelay(0.125f);
            _tweener.To(_probe.GetColor, _probe.SetColor, Vector4.Zero, 0.25f);
            _tweener.ToAngle(panel.GetX, panel.SetX, 270f, 0.25f).SetTarget(panel);
            _tweener.ToValue(0f, 10f, 0.25f, onValue).SetTarget(panel);
            _tweener.Sequence()
                .Append(_tweener.To(_probe.GetV2, _probe.SetV2, Vector2.One, 0.25f))
                .Join(_tweener.To(panel.GetV2, panel.SetV2, Vector2.UnitX, 0.125f).SetTarget(panel))
                .AppendCallback(callback)
                .AppendInterval(0.125f)
                .SetLoops(2)
                .OnComplete(callback);
            _tweener.Run(0.25f, 0.0625f);
            _tweener.Kill(panel);
            _tweener.Run(1f, 0.0625f);
        }

        // Warm-up rounds let pools and lists grow to the size a round needs before measuring
        // starts.
        for (int i = 0; i < 5; i++)
        {
            PlayRound();
        }

        // Counted for this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            PlayRound();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(0, _tweener.ActiveCount);
        // Each round makes 4 calls: one when the yoyo tween ends, one in each of the sequence's
        // two loops, and one at its end. With 5 warm-up and 100 measured rounds that is 420.
        Assert.Equal(105 * 4, callbacks);
    }
}
