namespace Flipora.Engine.Tweening;

/// <summary>
/// A handle to a running tween, with its options as fluent calls. Once the tween has completed or been killed the
/// handle goes inactive and every call on it does nothing, even after the tween object has been reused.
/// Delay and loops are fixed once the tween has started or joined a sequence.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>Still running (or waiting for its delay or its sequence): not completed, not killed.</summary>
    public bool IsActive => _core != null && _core.Version == _version;

    /// <summary>Active and not paused; a tween in a sequence plays while its sequence does.</summary>
    public bool IsPlaying => TryGet(out TweenCore core) && !(core.Parent?.IsPaused ?? core.IsPaused);

    /// <summary>The pooled tween behind the handle, whether or not the handle is still active.</summary>
    internal TweenCore? Node => _core;

    public Tween SetDelay(float seconds)
    {
        if (TryGet(out TweenCore core))
        {
            RequireTimingOpen(core);
            core.Delay = Tweener.NonNegative(seconds);
        }

        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (TryGet(out TweenCore core))
        {
            core.Ease = ease;
        }

        return this;
    }

    /// <param name="count">Number of loops; -1 (any negative number) loops endlessly, 0 counts as 1.</param>
    public Tween SetLoops(int count, LoopType loopType = LoopType.Restart)
    {
        if (TryGet(out TweenCore core))
        {
            RequireTimingOpen(core);
            core.Loops = count < 0 ? -1 : Math.Max(count, 1);
            core.LoopType = loopType;
        }

        return this;
    }

    /// <summary>Runs once the tween reaches its end (inside a sequence: each time the sequence plays it to its end).</summary>
    public Tween OnComplete(Action? action)
    {
        if (TryGet(out TweenCore core))
        {
            core.CompleteAction = action;
        }

        return this;
    }

    /// <summary>Runs after every change of the value.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (TryGet(out TweenCore core))
        {
            core.UpdateAction = action;
        }

        return this;
    }

    /// <summary>The object the tween animates, for <see cref="Tweener.Kill(object, bool)"/> and <see cref="Tweener.IsTweening"/>.</summary>
    public Tween SetTarget(object? target)
    {
        if (TryGet(out TweenCore core))
        {
            core.Target = target;
        }

        return this;
    }

    /// <summary>Holds the tween; a tween in a sequence follows its sequence instead.</summary>
    public Tween Pause()
    {
        if (TryGet(out TweenCore core) && core.Parent == null)
        {
            core.IsPaused = true;
        }

        return this;
    }

    public Tween Play()
    {
        if (TryGet(out TweenCore core) && core.Parent == null)
        {
            core.IsPaused = false;
        }

        return this;
    }

    /// <summary>
    /// Stops the tween where it is, or with <paramref name="complete"/> first jumps it to its end value and runs its
    /// completion. A tween in a sequence drops out of it; the sequence goes on.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (TryGet(out TweenCore core))
        {
            core.Owner.KillFromHandle(core, complete);
        }
    }

    private bool TryGet(out TweenCore core)
    {
        if (_core != null && _core.Version == _version)
        {
            core = _core;
            return true;
        }

        core = null!;
        return false;
    }

    private static void RequireTimingOpen(TweenCore core)
    {
        if (core.HasRun || core.Parent != null)
        {
            throw new InvalidOperationException("Delay and loops are fixed once a tween has started or joined a sequence.");
        }
    }
}
