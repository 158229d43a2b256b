namespace Flipora.Engine.Tweening;

/// <summary>
/// A handle to a running sequence: a timeline of tweens, callbacks and intervals, built before its first frame.
/// Once the sequence has completed or been killed the handle goes inactive and every call on it does nothing.
/// </summary>
public readonly struct Sequence
{
    private readonly NodeHandle<SequenceCore> _handle;

    internal Sequence(SequenceCore core)
    {
        _handle = new NodeHandle<SequenceCore>(core);
    }

    /// <summary>The pooled sequence behind the handle, whether or not the handle is still active.</summary>
    internal SequenceCore? Node => _handle.Node;

    public bool IsActive => _handle.IsActive;

    public bool IsPlaying => _handle.TryGet(out SequenceCore core) && !core.IsPaused;

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public float Duration => _handle.TryGet(out SequenceCore core) ? (float)core.LoopDuration : 0f;

    /// <summary>Adds the tween after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (TryBuild(tween, out SequenceCore core, out TweenCore item))
        {
            core.Append(item);
        }

        return this;
    }

    /// <summary>Adds the tween at the start time of the tween added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (TryBuild(tween, out SequenceCore core, out TweenCore item))
        {
            core.Join(item);
        }

        return this;
    }

    /// <summary>Adds the tween to start <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (TryBuild(tween, out SequenceCore core, out TweenCore item))
        {
            core.Insert(Tweener.NonNegative(atTime), item);
        }

        return this;
    }

    /// <summary>Adds a callback after everything added so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (TryEdit(out SequenceCore core))
        {
            core.AddCallback(core.LoopDuration, callback);
        }

        return this;
    }

    /// <summary>Adds a callback <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (TryEdit(out SequenceCore core))
        {
            core.AddCallback(Tweener.NonNegative(atTime), callback);
        }

        return this;
    }

    /// <summary>Adds a pause after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (TryEdit(out SequenceCore core))
        {
            core.AppendInterval(Tweener.NonNegative(seconds));
        }

        return this;
    }

    /// <summary>Adds a pause before everything, moving all that was added later by its length.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (TryEdit(out SequenceCore core))
        {
            core.PrependInterval(Tweener.NonNegative(seconds));
        }

        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        if (TryEdit(out SequenceCore core))
        {
            core.Delay = Tweener.NonNegative(seconds);
        }

        return this;
    }

    /// <param name="count">Number of loops; -1 (any negative number) loops endlessly, 0 counts as 1.</param>
    /// <param name="loopType">Yoyo plays every second loop backwards; Incremental counts as Restart.</param>
    public Sequence SetLoops(int count, LoopType loopType = LoopType.Restart)
    {
        if (TryEdit(out SequenceCore core))
        {
            core.SetLoops(count, loopType);
        }

        return this;
    }

    public Sequence OnComplete(Action? action)
    {
        _handle.Live?.CompleteAction = action;
        return this;
    }

    /// <summary>Runs after every frame the sequence plays.</summary>
    public Sequence OnUpdate(Action? action)
    {
        _handle.Live?.UpdateAction = action;
        return this;
    }

    /// <summary>The object the sequence animates, for <see cref="Tweener.Kill(object, bool)"/> and <see cref="Tweener.IsTweening"/>.</summary>
    public Sequence SetTarget(object? target)
    {
        _handle.Live?.Target = target;
        return this;
    }

    public Sequence Pause()
    {
        _handle.Live?.IsPaused = true;
        return this;
    }

    public Sequence Play()
    {
        _handle.Live?.IsPaused = false;
        return this;
    }

    /// <summary>
    /// Stops the sequence where it is, or with <paramref name="complete"/> first plays it to its end at once, firing
    /// the callbacks it passes, and runs its completion. An endless sequence completes the loop it is in.
    /// </summary>
    public void Kill(bool complete = false) => _handle.Kill(complete);

    private bool TryEdit(out SequenceCore core)
    {
        if (!_handle.TryGet(out core))
        {
            return false;
        }

        if (core.IsLocked)
        {
            throw new InvalidOperationException("A sequence cannot be changed once it has started playing.");
        }

        return true;
    }

    /// <summary>An inactive tween handle is skipped, like any call on a finished tween.</summary>
    private bool TryBuild(Tween tween, out SequenceCore core, out TweenCore item)
    {
        item = null!;
        if (!TryEdit(out core))
        {
            return false;
        }

        if (!tween.IsActive)
        {
            return false;
        }

        item = tween.Node!;
        core.Owner.Adopt(core, item);
        return true;
    }
}
