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
            _steps[_next++]();
        }
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start) < budget);
    }
}
