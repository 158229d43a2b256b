namespace Flipora.Engine.Tweening;

/// <summary>A tween of one value: a pure function of time once its start value is read.</summary>
internal abstract class TweenCore : TweenNode
{
    protected TweenCore(Tweener owner)
        : base(owner)
    {
    }

    internal Ease Ease = Easing.DefaultEase;
    internal float Duration;
    internal bool IsStarted;

    internal SequenceCore? Parent;

    /// <summary>Killed on its own while its sequence goes on; the sequence then leaves it alone.</summary>
    internal bool IsMuted;

    /// <summary>The local time its sequence last drove it to; negative while the sequence has not reached it.</summary>
    internal double PlayedTime = -1.0;

    internal override double LoopDuration => Duration;

    internal override void Goto(double time)
    {
        if (time < Delay)
        {
            if (!IsStarted)
            {
                return;
            }

            // A sequence played back to before the delay shows the start value.
            Apply(0f, 0);
        }
        else
        {
            if (!IsStarted)
            {
                IsStarted = true;
                Startup();
            }

            long loop;
            float position;
            if (Loops >= 0 && time >= FullDuration)
            {
                loop = Loops - 1;
                position = 1f;
            }
            else if (Duration <= 0f)
            {
                loop = 0;
                position = 1f;
            }
            else
            {
                double loops = (time - Delay) / Duration;
                loop = (long)Math.Floor(loops);
                position = (float)(loops - loop);
            }

            if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            {
                position = 1f - position;
            }

            Apply(Easing.Evaluate(Ease, position), LoopType == LoopType.Incremental ? loop : 0);
        }

        // Last, so that a callback which kills or completes this tween finds it in a settled state.
        UpdateAction?.Invoke();
    }

    internal override void LimitLoopsForCompletion()
    {
        if (Loops < 0)
        {
            Loops = (int)Math.Min(CurrentLoop() + 1, int.MaxValue);
        }
    }

    internal override void Clear()
    {
        base.Clear();
        Ease = Easing.DefaultEase;
        Duration = 0f;
        IsStarted = false;
        Parent = null;
        IsMuted = false;
        PlayedTime = -1.0;
    }

    /// <summary>Reads the start value; runs when the delay is over.</summary>
    protected abstract void Startup();

    /// <param name="eased">Eased progress through the loop.</param>
    /// <param name="increments">Completed loops to add on top, for incremental loops.</param>
    protected abstract void Apply(float eased, long increments);
}
