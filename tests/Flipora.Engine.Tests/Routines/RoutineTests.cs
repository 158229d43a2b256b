/*
 * Checks how coroutines and fixed steps follow the engine's clocks. The tests call
 * FrameLoop.RunFrame by hand with chosen frame lengths, so time moves only when they say so, and
 * read the outcome from the Steps list that Host.Waits fills or from a CountingSystem. The
 * engine's state is static and shared by the tests, so the constructor and Dispose reset Runtime
 * around each one.
 */
using System.Collections;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Timing;

namespace Flipora.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    public RoutineTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    private sealed class Host : Behaviour
    {
        public readonly List<string> Steps = new();

        public IEnumerator Waits()
        {
            Steps.Add("begin");
            yield return new WaitForSeconds(0.5f);
            Steps.Add("after game wait");
            yield return null;
            Steps.Add("after frame");
            yield return Nested();
            Steps.Add("end");
        }

        private IEnumerator Nested()
        {
            yield return new WaitForSecondsRealtime(0.1f);
            Steps.Add("nested");
        }
    }

    private static void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            FrameLoop.RunFrame(1 / 60f);
        }
    }

    [Fact]
    public void RoutineRunsToItsFirstWaitAtOnceThenResumesOnGameTime()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var routine = host.StartCoroutine(host.Waits());
        Assert.Equal(["begin"], host.Steps);

        // The wait of 0.5 s is 30 frames of 1/60 s, so the routine must still be waiting after
        // frame 29 and resume in frame 30.
        Frames(29);
        Assert.Equal(["begin"], host.Steps);
        Frames(1);
        Assert.Equal(["begin", "after game wait"], host.Steps);
        Frames(1);
        Assert.Equal("after frame", host.Steps[^1]);
        // The nested real-time wait of 0.1 s is 6 frames; the seventh leaves room for rounding.
        // Once Nested is done, Waits has to run on to its end within the same frames.
        Frames(7);
        Assert.Equal(["begin", "after game wait", "after frame", "nested", "end"], host.Steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeWaitsAndFixedStepsButNotRealTime()
    {
        var host = new GameObject("h").AddComponent<Host>();
        host.StartCoroutine(host.Waits());
        GameTime.TimeScale = 0;
        var fixedSteps = 0;
        Runtime.AddSystem(FramePhase.FixedSteps, FrameOrder.PhysicsStep, new CountingSystem(() => fixedSteps++));

        Frames(120);

        Assert.Equal(["begin"], host.Steps);
        Assert.Equal(0, fixedSteps);
        Assert.Equal(0, GameTime.Time);
        Assert.Equal(2.0, GameTime.UnscaledTime, 3);

        GameTime.TimeScale = 1;
        Frames(30);
        Assert.Equal("after game wait", host.Steps[^1]);
        // Half a second of game time gives 500 fixed steps, one per millisecond. The 2 s spent
        // frozen must not be caught up, or the count would be higher.
        Assert.Equal(500, fixedSteps);
    }

    private sealed class CountingSystem(Action onStep) : IEngineSystem
    {
        public void FixedStep(float dt) => onStep();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoutinesStopWhenTheirObjectIsDestroyedOrDeactivated(bool destroy)
    {
        var host = new GameObject("h").AddComponent<Host>();
        var routine = host.StartCoroutine(host.Waits());
        if (destroy)
        {
            EngineObject.Destroy(host.GameObject);
        }
        else
        {
            host.GameObject.SetActive(false);
        }
        // 60 frames are 1 s, twice the first wait, so a routine still running would have added a
        // second step by now.
        Frames(60);
        Assert.True(routine.IsDone);
        Assert.Equal(["begin"], host.Steps);
    }

    [Fact]
    public void FixedStepsAreCappedPerFrameAndLongFramesAreClamped()
    {
        var steps = 0;
        Runtime.AddSystem(FramePhase.FixedSteps, FrameOrder.PhysicsStep, new CountingSystem(() => steps++));
        // One frame of 5 s meets both limits: game time moves on by MaxFrameTime, and the fixed
        // steps stop at MaxFixedStepsPerFrame.
        FrameLoop.RunFrame(5f);
        Assert.Equal(GameTime.MaxFixedStepsPerFrame, steps);
        Assert.Equal(GameTime.MaxFrameTime, GameTime.Time, 4);
    }
}
