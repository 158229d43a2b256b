/*
 * Checks the order of work in a frame by letting taps, systems, behaviours and plain actions write
 * to one shared _log, then comparing the whole log. Work is registered for a phase with a
 * position, while behaviours take part through their overridden methods. The tests also cover work
 * added during a frame and registrations that must be refused. Runtime.Frame belongs to the static
 * runtime, which is reset around each test.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Timing;

namespace Flipora.Engine.Tests.Hosting;

/// <summary>The frame runs its phases in order and each phase's work by position, never by the order of registration.</summary>
public sealed class FrameScheduleTests : IDisposable
{
    private readonly List<string> _log = [];

    public FrameScheduleTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// One object offers a hook for each of three phases, and the phase passed to AddSystem decides
    /// which is called. The same system can therefore be added once to each of them.
    /// </summary>
    private sealed class Logged(string name, List<string> log) : IEngineSystem
    {
        /// <summary>
        /// Lets a test run code in the middle of the frame start phase; when null, the hook only
        /// logs.
        /// </summary>
        public Action? OnStart;

        public void OnFrameStart()
        {
            log.Add($"{name} start");
            OnStart?.Invoke();
        }

        public void FixedStep(float dt) => log.Add($"{name} step {dt}");

        public void OnFrameEnd() => log.Add($"{name} end");
    }

    private sealed class Tap(List<string> log) : IFrameTap
    {
        public float BeforeFrame(float realDelta)
        {
            // Held before the input phase: the frame must already see it pressed.
            InputState.SetKey(Key.Space, true);
            log.Add("tap");
            // Handed on unchanged, so the frame advances by the time the test passed in.
            return realDelta;
        }
    }

    private abstract class Witness : Behaviour
    {
        /// <summary>
        /// Set by Add only after AddComponent has returned, so a subclass must not log from Awake,
        /// which runs inside that call.
        /// </summary>
        public List<string> Log = null!;
    }

    private sealed class Mover : Witness
    {
        protected internal override void ReadInput() => Log.Add($"{GameObject.Name} read space={InputState.GetKeyDown(Key.Space)}");

        protected internal override void FixedUpdate() => Log.Add($"{GameObject.Name} fixed");

        protected internal override void Update() => Log.Add($"{GameObject.Name} update");
    }

    private sealed class Follower : Witness
    {
        protected internal override void LateUpdate() => Log.Add($"{GameObject.Name} late");
    }

    private void Add<T>(string name) where T : Witness, new() => new GameObject(name).AddComponent<T>().Log = _log;

    [Fact]
    public void A_frame_runs_the_tap_then_each_phase_in_order_and_each_phase_by_position()
    {
        // Registered in an order unlike the positions; the follower exists before the movers it follows.
        Add<Follower>("camera");
        Add<Mover>("ball");
        Add<Mover>("flipper");
        var c = new Logged("c", _log);
        var a = new Logged("a", _log);
        var b = new Logged("b", _log);
        // The systems get a different order in each phase, so no single order by name or
        // registration could pass. Frame end expects a at 10, c at 30 and b last, just after the
        // destroyed objects are flushed.
        Runtime.AddSystem(FramePhase.FrameEnd, 30, c);
        Runtime.AddSystem(FramePhase.FrameStart, FrameOrder.UIEvents, c);
        Runtime.AddSystem(FramePhase.FixedSteps, FrameOrder.PhysicsStep, b);
        Runtime.AddSystem(FramePhase.FrameStart, FrameOrder.OutsideServices, b);
        Runtime.AddSystem(FramePhase.FrameEnd, 10, a);
        Runtime.AddSystem(FramePhase.FrameEnd, FrameOrder.DestroyedObjects + 1, b);
        // The runtime's own work already holds the InputState position, and a position can be held
        // only once, so this takes the next one.
        Runtime.Frame.Add(FramePhase.Input, FrameOrder.InputState + 1, "input", () => _log.Add("input"));
        Runtime.Frame.Add(FramePhase.Update, FrameOrder.Routines + 1, "after routines", () => _log.Add("after routines"));
        Runtime.Frame.Add(FramePhase.Draw, 1, "draw", () => _log.Add("draw"));
        Runtime.Frame.SetTap(new Tap(_log));
        // Both 1/64 and 1/32 are exact in binary, so the frame holds exactly two fixed steps with
        // no remainder, and the step prints as 0.015625.
        GameTime.FixedDeltaTime = 1 / 64f;

        FrameLoop.RunFrame(1 / 32f);

        // Within each fixed step the behaviours come before the physics position, so the pair of
        // movers and b repeat together. The camera was created first but logs after both updates,
        // because LateUpdate has its own place.
        Assert.Equal(
        [
            "tap", "input",
            "b start", "c start", "ball read space=True", "flipper read space=True",
            "ball fixed", "flipper fixed", "b step 0.015625", "ball fixed", "flipper fixed", "b step 0.015625",
            "ball update", "flipper update", "after routines", "camera late",
            "a end", "c end", "b end", "draw",
        ], _log);
        Assert.Equal(
            ["InputState.BeginFrame", "input"],
            Runtime.Frame.In(FramePhase.Input).Select(e => e.Name));
    }

    [Fact]
    public void The_tap_runs_once_a_frame_whatever_the_fixed_steps_and_a_paused_frame_still_updates_late()
    {
        Add<Follower>("camera");
        Runtime.Frame.SetTap(new Tap(_log));
        // With time stopped the frames still run. A tap called once per fixed step would show here
        // as missing entries, and in the last frame could show as extra ones.
        GameTime.TimeScale = 0;
        for (var i = 0; i < 3; i++)
        {
            FrameLoop.RunFrame(0.05f);
        }
        GameTime.TimeScale = 1;
        FrameLoop.RunFrame(0.05f);

        Assert.Equal(["tap", "camera late", "tap", "camera late", "tap", "camera late", "tap", "camera late"], _log);
    }

    [Fact]
    public void Work_added_while_a_phase_runs_joins_that_phase_from_its_next_run()
    {
        var late = new Logged("late", _log);
        var first = new Logged("first", _log)
        {
            // As the loader does: a scene built in the frame registers its systems mid-frame.
            OnStart = () =>
            {
                // Position 20 lies after the running 10, yet the hook waits for the next frame
                // because this phase has already begun. The frame end phase has not, so the hook
                // added there runs in the same frame.
                Runtime.AddSystem(FramePhase.FrameStart, 20, late);
                Runtime.AddSystem(FramePhase.FrameEnd, 20, late);
            },
        };
        Runtime.AddSystem(FramePhase.FrameStart, 10, first);
        FrameLoop.RunFrame(0);
        // Cleared because a second call would add the same system to the same phases again, which
        // is refused.
        first.OnStart = null;
        FrameLoop.RunFrame(0);

        Assert.Equal(["first start", "late end", "first start", "late start", "late end"], _log);
    }

    [Fact]
    public void Wiring_faults_are_refused_with_what_clashed()
    {
        var physics = new Logged("p", _log);
        Runtime.AddSystem(FramePhase.FrameStart, FrameOrder.UIEvents, physics);
        // The four cases are a position already taken, a system added twice to one phase, a clash
        // with the runtime's own work, and a phase for which systems have no hook.
        var cases = new (Action Wire, string Message)[]
        {
            (() => Runtime.AddSystem(FramePhase.FrameStart, FrameOrder.UIEvents, new Logged("q", _log)),
                "Logged.OnFrameStart and Logged.OnFrameStart both ask for position 400 of frame start; each piece of a phase has its own"),
            (() => Runtime.AddSystem(FramePhase.FrameStart, 1, physics), "Logged already runs in frame start"),
            (() => Runtime.Frame.Add(FramePhase.FrameEnd, FrameOrder.DestroyedObjects, "late", () => { }),
                "late and Runtime.FlushDestroyed both ask for position 1000 of frame end; each piece of a phase has its own"),
            (() => Runtime.AddSystem(FramePhase.Update, 1, physics), "a system has hooks for frame start, fixed steps and frame end, not for update (Parameter 'phase')"),
        };
        foreach (var (wire, message) in cases)
        {
            // ThrowsAny accepts any exception type, so the message is what is compared. The suffix
            // in the last case is what ArgumentException adds for a named parameter.
            Assert.Equal(message, Assert.ThrowsAny<Exception>(wire).Message);
        }
        Runtime.Frame.SetTap(new Tap(_log));
        Assert.Equal("the frame already has a tap (Tap); Tap cannot be a second",
            Assert.Throws<InvalidOperationException>(() => Runtime.Frame.SetTap(new Tap(_log))).Message);
        // Nothing refused took a place in the frame.
        Assert.Equal(["Runtime.AtFrameStart", "Logged.OnFrameStart", "Behaviour.Start", "Behaviour.ReadInput"],
            Runtime.Frame.In(FramePhase.FrameStart).Select(e => e.Name));
    }
}
