namespace Flipora.Engine.Tweening;

/// <summary>
/// A handle to a running tween, with its options as fluent calls. Once the tween has completed or been killed the
/// handle goes inactive and every call on it does nothing, even after the tween object has been reused.
/// Delay and loops are fixed once the tween has started or joined a sequence.
/// </summary>
public readonly struct Tween
{
    private readonly NodeHandle<TweenCore> _handle;

    internal Tween(TweenCore core)
    {
        _handle = new NodeHandle<TweenCore>(core);
    }

    /// <summary>Still running (or waiting for its delay or its sequence): not completed, not killed.</summary>
    public bool IsActive => _handle.IsActive;

    /// <summary>Active and not paused; a tween in a sequence plays while its sequence does.</summary>
    public bool IsPlaying => _handle.TryGet(out TweenCore core) && !(core.Parent?.IsPaused ?? core.IsPaused);

    /// <summary>The pooled tween behind the handle, whether or not the handle is still active.</summary>
    internal TweenCore? Node => _handle.Node;

    public Tween SetDelay(float seconds)
    {
        if (_handle.TryGet(out TweenCore core))
        {
            RequireTimingOpen(core);
            core.Delay = Tweener.NonNegative(seconds);
        }

        return this;
    }

    public Tween SetEase(Ease ease)
    {
        _handle.Live?.Ease = ease;
        return this;
    }

    /// <param name="count">Number of loops; -1 (any negative number) loops endlessly, 0 counts as 1.</param>
    public Tween SetLoops(int count, LoopType loopType = LoopType.Restart)
    {
        if (_handle.TryGet(out TweenCore core))
        {
            RequireTimingOpen(core);
            core.SetLoops(count, loopType);
        }

        return this;
    }

    /// <summary>Runs once the tween reaches its end (inside a sequence: each time the sequence plays it to its end).</summary>
    public Tween OnComplete(Action? action)
    {
        _handle.Live?.CompleteAction = action;
        return this;
    }

    /// <summary>Runs after every change of the value.</summary>
    public Tween OnUpdate(Action? action)
    {
        _handle.Live?.UpdateAction = action;
        return this;
    }

    /// <summary>The object the tween animates, for <see cref="Tweener.Kill(object, bool)"/> and <see cref="Tweener.IsTweening"/>.</summary>
    public Tween SetTarget(object? target)
    {
        _handle.Live?.Target = target;
        return this;
    }

    /// <summary>Holds the tween; a tween in a sequence follows its sequence instead.</summary>
    public Tween Pause() => SetPaused(true);

    public Tween Play() => SetPaused(false);

    /// <summary>
    /// Stops the tween where it is, or with <paramref name="complete"/> first jumps it to its end value and runs its
    /// completion. A tween in a sequence drops out of it; the sequence goes on.
    /// </summary>
    public void Kill(bool complete = false) => _handle.Kill(complete);

    private Tween SetPaused(bool paused)
    {
        if (_handle.TryGet(out TweenCore core) && core.Parent == null)
        {
            core.IsPaused = paused;
        }

        return this;
    }

    private static void RequireTimingOpen(TweenCore core)
    {
        if (core.HasRun || core.Parent != null)
        {
            throw new InvalidOperationException("Delay and loops are fixed once a tween has started or joined a sequence.");
        }
    }
}
