using Flipora.Engine.Timing;
using Flipora.Engine.Tweening;

namespace Flipora.Engine.Core;

/// <summary>
/// The engine's registry for the run: the scene's roots, the behaviours to call, the destroy queue, the per-frame systems, the
/// services, the routines and tweens and the seeded random source.
/// </summary>
public static class Runtime
{
    // One run a thread: the frame loop, a test or a bot runs on one thread, so runs (tests) on different threads share nothing.
    private sealed class Run
    {
        public readonly List<GameObject> Roots = new();
        public readonly List<Behaviour> PendingStart = new();
        public readonly List<EngineObject> DestroyQueue = new();
        public readonly Hosting.FrameSchedule Frame = Hosting.FrameLoop.NewSchedule();
        public readonly List<Action> ResetHandlers = new();
        public readonly BehaviourList Updates = new(BehaviourList.Hook.Update);
        public readonly BehaviourList FixedUpdates = new(BehaviourList.Hook.FixedUpdate);
        public readonly BehaviourList LateUpdates = new(BehaviourList.Hook.LateUpdate);
        public readonly BehaviourList InputReaders = new(BehaviourList.Hook.ReadInput);
        public readonly RoutineScheduler Routines = new();
        public readonly ServiceContainer Services = new();
        public readonly Tweener Tweens = new()
        {
            TargetAlive = static target => target is not EngineObject obj || !obj.IsDestroyed,
            // The whole exception: its type and stack say which callback failed, where the message alone rarely does.
            ErrorHandler = static e => Log.Error($"tween failed: {e}"),
        };
        public readonly List<Action> FrameStartWork = new();
        public EngineRandom Random = new(1);
        public int AssetBuildDepth;
        public Hosting.GuestRun? Guest;
    }

    [ThreadStatic] private static Run? _run;

    private static Run R => _run ??= new Run();

    private static List<GameObject> Roots => R.Roots;

    private static List<Behaviour> PendingStart => R.PendingStart;

    private static List<EngineObject> DestroyQueue => R.DestroyQueue;

    private static List<Action> ResetHandlers => R.ResetHandlers;

    internal static BehaviourList Updates => R.Updates;

    internal static BehaviourList FixedUpdates => R.FixedUpdates;

    internal static BehaviourList LateUpdates => R.LateUpdates;

    internal static BehaviourList InputReaders => R.InputReaders;

    public static RoutineScheduler Routines => R.Routines;

    /// <summary>The run's tweens, advanced on real time; a tween whose target object was destroyed is dropped.</summary>
    public static Tweener Tweens => R.Tweens;

    public static EngineRandom Random => R.Random;

    /// <summary>Starts the random source again from a seed: a recorded game draws the same numbers when it is played back.</summary>
    public static void Reseed(int seed) => R.Random = new EngineRandom(seed);

    /// <summary>The run's frame: its phases, the work and systems in each at their positions, and its tap.</summary>
    public static Hosting.FrameSchedule Frame => R.Frame;

    /// <summary>
    /// Work to do at the beginning of the next frame, after its input and clocks are read and before anything else: what must
    /// start on a frame's boundary (a game, so that a recording of it starts with it).
    /// </summary>
    public static void AtFrameStart(Action work) => R.FrameStartWork.Add(work);

    internal static void RunFrameStartWork()
    {
        var work = R.FrameStartWork;
        if (work.Count == 0)
        {
            return;
        }
        // Work may queue more for the frame after; it runs then, not now.
        var count = work.Count;
        for (var i = 0; i < count; i++)
        {
            work[i]();
        }
        work.RemoveRange(0, count);
    }

    public static IReadOnlyList<GameObject> SceneRoots => Roots;

    /// <summary>The run's plain services, found by type; the systems of <see cref="Frame"/> are only those the frame loop steps.</summary>
    public static ServiceContainer Services => R.Services;

    internal static bool IsBuildingAsset => R.AssetBuildDepth > 0;

    /// <summary>Everything created inside the scope is a template: not in the scene, no lifecycle.</summary>
    public static AssetBuildScope BeginAssetBuild()
    {
        R.AssetBuildDepth++;
        return new AssetBuildScope(true);
    }

    internal static void EndAssetBuild() => R.AssetBuildDepth--;

    /// <summary>Steps a system in a phase of the frame at its position there (see <see cref="Hosting.FrameOrder"/>).</summary>
    public static void AddSystem(Hosting.FramePhase phase, int order, IEngineSystem system) => R.Frame.Add(phase, order, system);

    public static T? GetSystem<T>() where T : class, IEngineSystem => R.Frame.GetSystem<T>();

    /// <summary>
    /// Work to do when the run is forgotten, for what outlives its objects (a physics world to shut down, a wallet to take off
    /// a store that the next run reuses); <see cref="Reset"/> runs it without the objects' destroy hooks.
    /// </summary>
    public static void OnReset(Action handler)
    {
        if (!ResetHandlers.Contains(handler))
        {
            ResetHandlers.Add(handler);
        }
    }

    /// <summary>Forgets the whole run: scene, systems, registrations, time and random state. Tests call it between runs.</summary>
    public static void Reset(int seed = 1)
    {
        var old = R;
        Forget(old);
        // What the reset handlers left of a hosted run goes with its host.
        old.Guest?.Dispose();
        _run = new Run { Random = new EngineRandom(seed) };
        Resources.Reset();
        SceneManager.Reset();
        Log.Reset();
        GameTime.Reset();
        Input.InputState.Reset();
    }

    private static void Forget(Run old)
    {
        foreach (var handler in old.ResetHandlers)
        {
            handler();
        }
        foreach (var root in old.Roots.ToArray())
        {
            MarkDestroyed(root);
        }
        old.Tweens.Reset();
    }

    /// <summary>The run hosted inside this one, whose frames run in this run's frames and draw in its place; none mostly.</summary>
    public static Hosting.GuestRun? Guest => R.Guest;

    internal static void SetGuest(Hosting.GuestRun? guest) => R.Guest = guest;

    /// <summary>
    /// Puts another run in place on this thread (a fresh one for an empty state) with its scenes, clocks and input, and returns
    /// the one that was; the resources and the log stay, shared by both.
    /// </summary>
    internal static RunState Exchange(RunState next)
    {
        var old = new RunState(_run, SceneManager.Exchange(next.Scenes), GameTime.Exchange(next.Clocks), Input.InputState.Exchange(next.Devices));
        _run = (Run?)next.Run;
        return old;
    }

    /// <summary>Forgets the run in place as <see cref="Reset"/> does, without touching what it shares with the run hosting it.</summary>
    internal static void ForgetCurrent() => Forget(R);

    private static void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.Transform.Children)
        {
            MarkDestroyed(child.GameObject);
        }
        foreach (var c in go.Components)
        {
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
    }

    internal static void AddRoot(GameObject go) => Roots.Add(go);

    internal static void RemoveRoot(GameObject go) => Roots.Remove(go);

    internal static int RootIndex(GameObject go) => Roots.IndexOf(go);

    internal static void MoveRoot(GameObject go, int index)
    {
        if (!Roots.Remove(go))
        {
            return;
        }
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
    }

    internal static void QueueDestroy(EngineObject obj) => DestroyQueue.Add(obj);

    internal static void Register(Behaviour b)
    {
        if (!b.Started)
        {
            PendingStart.Add(b);
        }
        if (b.Hooks.Update)
        {
            Updates.Add(b);
        }
        if (b.Hooks.FixedUpdate)
        {
            FixedUpdates.Add(b);
        }
        if (b.Hooks.LateUpdate)
        {
            LateUpdates.Add(b);
        }
        if (b.Hooks.ReadInput)
        {
            InputReaders.Add(b);
        }
    }

    internal static void Unregister(Behaviour b)
    {
        Updates.Remove(b);
        FixedUpdates.Remove(b);
        LateUpdates.Remove(b);
        InputReaders.Remove(b);
    }

    /// <summary>Calls Start on the behaviours enabled since the last call (those still enabled), in the order they were enabled.</summary>
    internal static void RunPendingStarts()
    {
        for (var i = 0; i < PendingStart.Count; i++)
        {
            var b = PendingStart[i];
            if (b.Started || !b.Enabled_Called || b.IsDestroyed)
            {
                continue;
            }
            b.Started = true;
            b.Start();
        }
        PendingStart.Clear();
    }

    internal static void RunFixedUpdates()
    {
        var list = FixedUpdates;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (list[i] is { Started: true } b)
            {
                b.FixedUpdate();
            }
        }
        list.Compact();
    }

    internal static void RunInputReads()
    {
        var list = InputReaders;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (list[i] is { Started: true } b)
            {
                b.ReadInput();
            }
        }
        list.Compact();
    }

    internal static void RunUpdates()
    {
        var list = Updates;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (list[i] is { Started: true } b)
            {
                b.Update();
            }
        }
        list.Compact();
    }

    internal static void RunLateUpdates()
    {
        var list = LateUpdates;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (list[i] is { Started: true } b)
            {
                b.LateUpdate();
            }
        }
        list.Compact();
    }

    /// <summary>Destroys what was queued this frame, including what those destructions queue.</summary>
    internal static void FlushDestroyed()
    {
        for (var i = 0; i < DestroyQueue.Count; i++)
        {
            Lifecycle.DestroyNow(DestroyQueue[i]);
        }
        DestroyQueue.Clear();
    }
}
