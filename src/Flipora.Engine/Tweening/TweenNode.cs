namespace Flipora.Engine.Tweening;

/// <summary>
/// What tweens and sequences share: timing, callbacks and the bookkeeping of a pooled object. A node dies by
/// completion or kill; its version then changes, which disarms every handle to it before it is reused.
/// </summary>
internal abstract class TweenNode
{
    protected TweenNode(Tweener owner)
    {
        Owner = owner;
    }

    internal Tweener Owner { get; }

    internal int Version;
    internal bool IsAlive;

    /// <summary>Driven by the tweener itself rather than by a sequence.</summary>
    internal bool IsTopLevel;

    internal object? Target;
    internal Action? CompleteAction;
    internal Action? UpdateAction;
    internal float Delay;

    /// <summary>Number of loops; negative means endless.</summary>
    internal int Loops = 1;

    internal LoopType LoopType;
    internal bool IsPaused;

    /// <summary>The tweener has advanced it; from then on its timing is fixed.</summary>
    internal bool HasRun;

    /// <summary>Inside its own <see cref="Goto"/>; a kill with completion is then deferred until it returns.</summary>
    internal bool IsBusy;

    internal bool CompletePending;

    /// <summary>Being played to its end after a kill with completion; it is dead already but must play on.</summary>
    internal bool IsFinishing;

    /// <summary>Real time since the node was started, its delay included.</summary>
    internal double Elapsed;

    internal abstract double LoopDuration { get; }

    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + LoopDuration * Loops;

    /// <summary>Shows the state at <paramref name="time"/> seconds after the start, the delay included.</summary>
    internal abstract void Goto(double time);

    /// <summary>An endless node asked to complete finishes the loop it is in.</summary>
    internal abstract void LimitLoopsForCompletion();

    internal abstract void ReturnToPool();

    /// <param name="count">Number of loops; -1 (any negative number) loops endlessly, 0 counts as 1.</param>
    internal void SetLoops(int count, LoopType loopType)
    {
        Loops = count < 0 ? -1 : Math.Max(count, 1);
        LoopType = loopType;
    }

    internal virtual void Clear()
    {
        IsAlive = false;
        IsTopLevel = false;
        Target = null;
        CompleteAction = null;
        UpdateAction = null;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsPaused = false;
        HasRun = false;
        IsBusy = false;
        CompletePending = false;
        IsFinishing = false;
        Elapsed = 0.0;
    }

    protected long CurrentLoop()
    {
        double loopDuration = LoopDuration;
        if (loopDuration <= 0.0 || Elapsed <= Delay)
        {
            return 0;
        }

        return (long)Math.Floor((Elapsed - Delay) / loopDuration);
    }
}
