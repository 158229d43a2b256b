using System.Numerics;

namespace Flipora.Engine.Tweening;

/// <summary>
/// Runs tweens and sequences on real time: the frame loop calls <see cref="Advance"/> with the unscaled frame time,
/// so they keep going while the game's time scale is 0. Finished tweens and sequences are pooled and reused, and
/// every handle to one is disarmed when it finishes, so a stale handle cannot touch its successor.
/// </summary>
public sealed class Tweener
{
    private readonly List<TweenNode> _active = [];
    private readonly Stack<ValueTween<float, FloatMath>> _floatPool = new();
    private readonly Stack<ValueTween<Vector2, Vector2Math>> _vector2Pool = new();
    private readonly Stack<ValueTween<Vector3, Vector3Math>> _vector3Pool = new();
    private readonly Stack<ValueTween<Vector4, Vector4Math>> _vector4Pool = new();
    private readonly Stack<AngleTween> _anglePool = new();
    private readonly Stack<SequenceCore> _sequencePool = new();
    private int _activeCount;
    private int _iterationDepth;
    private bool _needsCompaction;

    /// <summary>Tweens and sequences running on their own; a tween inside a sequence counts as part of it.</summary>
    public int ActiveCount => _activeCount;

    /// <summary>
    /// When set (the default), an exception thrown by a tween's setter or callbacks during <see cref="Advance"/> kills
    /// that tween and goes to <see cref="ErrorHandler"/> instead of stopping the frame.
    /// </summary>
    public bool SafeMode { get; set; } = true;

    /// <summary>Receives the exceptions <see cref="SafeMode"/> catches.</summary>
    public Action<Exception>? ErrorHandler { get; set; }

    /// <summary>
    /// Optional test of a tween's target: a tween or sequence whose target it reports gone (a destroyed object) is
    /// killed silently before it would touch it.
    /// </summary>
    public Func<object, bool>? TargetAlive { get; set; }

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        StartValue(_floatPool, getter, setter, endValue, duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        StartValue(_vector2Pool, getter, setter, endValue, duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        StartValue(_vector3Pool, getter, setter, endValue, duration);

    /// <summary>Tweens a colour held as RGBA components in 0..1.</summary>
    public Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        StartValue(_vector4Pool, getter, setter, endValue, duration);

    /// <summary>Turns a rotation about z, in degrees, to <paramref name="endDegrees"/> the shortest way round.</summary>
    public Tween ToAngle(Func<float> getter, Action<float> setter, float endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        AngleTween tween = _anglePool.TryPop(out var pooled) ? pooled : new(this, _anglePool);
        tween.Getter = getter;
        tween.Setter = setter;
        tween.End = endDegrees;
        return Start(tween, duration);
    }

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onUpdate"/>.</summary>
    public Tween ToValue(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        ValueTween<float, FloatMath> tween = _floatPool.TryPop(out var pooled) ? pooled : new(this, _floatPool);
        tween.Setter = onUpdate;
        tween.From = from;
        tween.End = to;
        tween.HasFixedFrom = true;
        return Start(tween, duration);
    }

    /// <summary>An empty sequence, running from the next <see cref="Advance"/>; fill it before then.</summary>
    public Sequence Sequence()
    {
        SequenceCore sequence = _sequencePool.TryPop(out var pooled) ? pooled : new(this, _sequencePool);
        Activate(sequence);
        return new Sequence(sequence);
    }

    /// <summary>Moves every running tween and sequence on by one frame of real (unscaled) time.</summary>
    public void Advance(float realDeltaSeconds)
    {
        // Negated, so that NaN also counts as no time.
        double delta = !(realDeltaSeconds > 0f) ? 0.0 : realDeltaSeconds;
        _iterationDepth++;
        try
        {
            // Tweens started by callbacks during this frame wait for the next one.
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                TweenNode node = _active[i];
                if (!node.IsAlive || !node.IsTopLevel || node.IsPaused)
                {
                    continue;
                }

                if (!SafeMode)
                {
                    Step(node, delta);
                    continue;
                }

                try
                {
                    Step(node, delta);
                }
                catch (Exception exception)
                {
                    node.IsBusy = false;
                    KillNode(node, complete: false);
                    ErrorHandler?.Invoke(exception);
                }
            }
        }
        finally
        {
            EndIteration();
        }
    }

    /// <summary>
    /// Kills every tween and sequence whose target is <paramref name="target"/>, tweens inside sequences included (their
    /// sequence goes on without them). With <paramref name="complete"/> each first jumps to its end and completes.
    /// </summary>
    /// <returns>How many were killed.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        _iterationDepth++;
        try
        {
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                TweenNode node = _active[i];
                if (!node.IsAlive || !node.IsTopLevel)
                {
                    continue;
                }

                if (ReferenceEquals(node.Target, target))
                {
                    KillNode(node, complete);
                    killed++;
                }
                else if (node is SequenceCore sequence)
                {
                    for (int j = 0; j < sequence.EntryCount; j++)
                    {
                        TweenCore? tween = sequence.TweenAt(j);
                        if (tween is { IsAlive: true } && ReferenceEquals(tween.Target, target))
                        {
                            KillInSequence(tween, complete);
                            killed++;
                        }
                    }
                }
            }
        }
        finally
        {
            EndIteration();
        }

        return killed;
    }

    /// <returns>How many tweens and sequences were killed.</returns>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        _iterationDepth++;
        try
        {
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                TweenNode node = _active[i];
                if (node.IsAlive && node.IsTopLevel)
                {
                    KillNode(node, complete);
                    killed++;
                }
            }
        }
        finally
        {
            EndIteration();
        }

        return killed;
    }

    /// <summary>Whether a tween or sequence with this target is alive, paused ones included.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < _active.Count; i++)
        {
            TweenNode node = _active[i];
            if (!node.IsAlive || !node.IsTopLevel)
            {
                continue;
            }

            if (ReferenceEquals(node.Target, target))
            {
                return true;
            }

            if (node is SequenceCore sequence)
            {
                for (int j = 0; j < sequence.EntryCount; j++)
                {
                    TweenCore? tween = sequence.TweenAt(j);
                    if (tween is { IsAlive: true } && ReferenceEquals(tween.Target, target))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Kills everything without completing it, calling no callbacks; for a fresh start between runs.</summary>
    public void Reset()
    {
        _iterationDepth++;
        try
        {
            for (int i = 0; i < _active.Count; i++)
            {
                TweenNode node = _active[i];
                if (node.IsAlive && node.IsTopLevel)
                {
                    MarkDead(node);
                }
            }
        }
        finally
        {
            EndIteration();
        }
    }

    /// <summary>Kill through a handle.</summary>
    internal void KillFromHandle(TweenNode node, bool complete)
    {
        _iterationDepth++;
        try
        {
            KillNode(node, complete);
        }
        finally
        {
            EndIteration();
        }
    }

    /// <summary>Hands a running tween over to a sequence, which drives it from then on.</summary>
    internal void Adopt(SequenceCore sequence, TweenCore tween)
    {
        if (tween.Owner != this)
        {
            throw new ArgumentException("The tween belongs to another tweener.", nameof(tween));
        }

        if (tween.Parent != null)
        {
            throw new InvalidOperationException("The tween is in a sequence already.");
        }

        if (tween.HasRun)
        {
            throw new InvalidOperationException("A tween that has started playing cannot join a sequence.");
        }

        tween.Parent = sequence;
        tween.IsTopLevel = false;
        tween.IsPaused = false;
        if (tween.Loops < 0)
        {
            // An endless tween would make the sequence endless before its next item.
            tween.Loops = 1;
        }

        _activeCount--;
        _needsCompaction = true;
        if (_iterationDepth == 0)
        {
            Compact();
        }
    }

    /// <summary>Drops a tween of a sequence whose target has gone; true when it was dropped.</summary>
    internal bool DropIfTargetGone(TweenCore tween)
    {
        if (tween.Target == null || TargetAlive == null || TargetAlive(tween.Target))
        {
            return false;
        }

        KillInSequence(tween, complete: false);
        return true;
    }

    private Tween StartValue<T, TMath>(Stack<ValueTween<T, TMath>> pool, Func<T> getter, Action<T> setter, T endValue, float duration)
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ValueTween<T, TMath> tween = pool.TryPop(out var pooled) ? pooled : new(this, pool);
        tween.Getter = getter;
        tween.Setter = setter;
        tween.End = endValue;
        return Start(tween, duration);
    }

    private Tween Start(TweenCore tween, float duration)
    {
        tween.Duration = NonNegative(duration);
        Activate(tween);
        return new Tween(tween);
    }

    internal static float NonNegative(float seconds) => seconds > 0f ? seconds : 0f;

    private void Activate(TweenNode node)
    {
        node.IsAlive = true;
        node.IsTopLevel = true;
        _active.Add(node);
        _activeCount++;
    }

    private void Step(TweenNode node, double delta)
    {
        if (node.Target != null && TargetAlive != null && !TargetAlive(node.Target))
        {
            KillNode(node, complete: false);
            return;
        }

        node.HasRun = true;
        node.Elapsed += delta;
        double full = node.FullDuration;
        bool ends = node.Elapsed >= full;
        node.Goto(ends ? full : node.Elapsed);
        if (!node.IsAlive)
        {
            if (node.CompletePending)
            {
                node.CompletePending = false;
                Finish(node);
            }

            return;
        }

        if (ends)
        {
            MarkDead(node);
            node.CompleteAction?.Invoke();
        }
    }

    private void KillNode(TweenNode node, bool complete)
    {
        if (!node.IsAlive)
        {
            return;
        }

        if (node is TweenCore { Parent: not null } inSequence)
        {
            KillInSequence(inSequence, complete);
            return;
        }

        MarkDead(node);
        if (!complete)
        {
            return;
        }

        if (node.IsBusy)
        {
            // Killed from one of its own callbacks: it completes once the current step has unwound.
            node.CompletePending = true;
            return;
        }

        Finish(node);
    }

    /// <summary>Kills a tween of a sequence on its own; the sequence goes on without it.</summary>
    private static void KillInSequence(TweenCore tween, bool complete)
    {
        tween.IsAlive = false;
        tween.Version++;
        tween.IsMuted = true;
        double full = tween.FullDuration;
        if (complete && tween.PlayedTime < full)
        {
            tween.PlayedTime = full;
            tween.Goto(full);
            tween.CompleteAction?.Invoke();
        }
    }

    private static void Finish(TweenNode node)
    {
        node.LimitLoopsForCompletion();
        node.IsFinishing = true;
        try
        {
            node.Goto(node.FullDuration);
        }
        finally
        {
            node.IsFinishing = false;
        }

        node.CompleteAction?.Invoke();
    }

    private void MarkDead(TweenNode node)
    {
        node.IsAlive = false;
        node.Version++;
        if (node.IsTopLevel)
        {
            _activeCount--;
            _needsCompaction = true;
        }

        if (node is SequenceCore sequence)
        {
            sequence.ReleaseTweens();
        }
    }

    private void EndIteration()
    {
        _iterationDepth--;
        if (_iterationDepth == 0 && _needsCompaction)
        {
            Compact();
        }
    }

    /// <summary>Recycles the dead and drops the tweens handed to sequences, keeping the order of the rest.</summary>
    private void Compact()
    {
        _needsCompaction = false;
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            TweenNode node = _active[read];
            if (!node.IsTopLevel)
            {
                continue;
            }

            if (node.IsAlive)
            {
                _active[write++] = node;
            }
            else
            {
                node.Clear();
                node.ReturnToPool();
            }
        }

        _active.RemoveRange(write, _active.Count - write);
    }
}
