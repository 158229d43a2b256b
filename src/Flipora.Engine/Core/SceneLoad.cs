namespace Flipora.Engine.Core;

/// <summary>
/// A scene being prepared in the background. Progress rises to 0.9 as the preparation steps run, one batch a frame;
/// the scene replaces the current one on the first frame after that when activation is allowed.
/// </summary>
public sealed class SceneLoad
{
    private readonly IReadOnlyList<Action> _steps;
    private int _next;

    internal SceneLoad(string sceneName, IReadOnlyList<Action> steps, Action build)
    {
        SceneName = sceneName;
        _steps = steps;
        Build = build;
        _askedInFrame = Timing.GameTime.FrameCount;
    }

    // A load asked for during a frame starts preparing at the next one, so the frame that asked (a loader's first) is drawn
    // before the first heavy step.
    private readonly long _askedInFrame;

    public string SceneName { get; }

    internal Action Build { get; }

    /// <summary>0 to 0.9 while preparing, 1 once the scene is active.</summary>
    public float Progress => IsDone ? 1f : IsPrepared ? 0.9f : 0.9f * _next / _steps.Count;

    public bool AllowSceneActivation { get; set; }

    /// <summary>
    /// A preparation step that is done once the condition holds (work finishing on another thread): until then the load stays on
    /// it, the frame's preparation ends there, and the condition is asked again at the next frame.
    /// </summary>
    public static Action Until(Func<bool> ready) => new WaitStep(ready).Pass;

    public bool IsDone { get; internal set; }

    internal bool IsPrepared => _next >= _steps.Count;

    /// <summary>Runs preparation steps until the time budget of this frame is spent (at least one).</summary>
    internal void Prepare(TimeSpan budget)
    {
        if (Timing.GameTime.FrameCount == _askedInFrame)
        {
            return;
        }
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            if (_next >= _steps.Count)
            {
                return;
            }
            var step = _steps[_next];
            if (step.Target is WaitStep wait && !wait.Ready())
            {
                return;
            }
            _next++;
            step();
        }
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start) < budget);
    }

    /// <summary>The condition of an <see cref="Until"/> step; run as a plain step (a load all at once), the step waits for it.</summary>
    private sealed class WaitStep(Func<bool> ready)
    {
        public Func<bool> Ready { get; } = ready;

        public void Pass() => SpinWait.SpinUntil(Ready);
    }
}
