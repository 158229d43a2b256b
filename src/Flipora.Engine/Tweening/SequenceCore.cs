/*
 * Plays a timeline of entries that is kept sorted by start time as it is built. The tweener passes
 * elapsed time, delay included, to Goto, which turns it into a loop number and a position, then
 * has MoveTo sweep from the last position to the new one, loop by loop. MoveTo fires callbacks and
 * hands tweens to DriveForwards or DriveBackwards. Any of these can run user code that kills the
 * sequence, so each reports false once that happens and Goto stops there. Building must be over
 * before the first advance.
 */
namespace Flipora.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks, played by moving a playhead. A tween in it is driven only while the playhead
/// moves through its span (so it reads its start value when first reached, and lands exactly on its end value when
/// passed); a callback fires each time the playhead crosses it.
/// </summary>
internal sealed class SequenceCore : TweenNode
{
    private readonly Stack<SequenceCore> _pool;
    private Entry[] _entries = new Entry[8];
    private int _count;
    private double _duration;
    /// <summary>
    /// Where Join puts its tween. Callbacks and appended intervals leave it alone, so a Join after
    /// them still lines up with the last tween.
    /// </summary>
    private double _lastTweenStart;
    private bool _begun;
    /// <summary>
    /// Loop and position reached so far; they outlive a Goto call, so the next call plays only the
    /// stretch in between.
    /// </summary>
    private long _loop;
    private double _position;

    /// <summary>The playhead stands at the start of a loop that has not been played yet, so items there are still due.</summary>
    private bool _atFreshStart;

    internal SequenceCore(Tweener owner, Stack<SequenceCore> pool)
        : base(owner)
    {
        _pool = pool;
    }

    internal override double LoopDuration => _duration;

    /// <summary>
    /// HasRun is set on the first advance, so the timeline is closed even while the delay is still
    /// running.
    /// </summary>
    internal bool IsLocked => HasRun || _begun;

    internal int EntryCount => _count;

    internal TweenCore? TweenAt(int index) => _entries[index].Tween;

    internal void Append(TweenCore tween)
    {
        // Read before Add, which may move the end: appending 2 s to a 3 s timeline gives start 3
        // and end 5.
        _lastTweenStart = _duration;
        Add(tween, null, _duration);
    }

    internal void Join(TweenCore tween) => Add(tween, null, _lastTweenStart);

    internal void Insert(double atTime, TweenCore tween)
    {
        _lastTweenStart = atTime;
        Add(tween, null, atTime);
    }

    internal void AddCallback(double atTime, Action callback) => Add(null, callback, atTime);

    /// <summary>
    /// An interval is no entry, only a later end. A trailing one therefore still lengthens the
    /// loop.
    /// </summary>
    internal void AppendInterval(double seconds) => _duration += seconds;

    internal void PrependInterval(double seconds)
    {
        // One shift for all entries keeps them sorted.
        for (int i = 0; i < _count; i++)
        {
            _entries[i].Start += seconds;
            _entries[i].End += seconds;
        }

        _duration += seconds;
        _lastTweenStart += seconds;
    }

    internal override void Goto(double time)
    {
        if (time < Delay)
        {
            return;
        }

        IsBusy = true;
        try
        {
            if (!_begun)
            {
                _begun = true;
                _atFreshStart = true;
            }

            long targetLoop;
            double targetPosition;
            // Lands on the exact end without dividing. Two yoyo loops give targetLoop 1, a
            // backwards one, so they end at position 0.
            if (Loops >= 0 && time >= FullDuration)
            {
                targetLoop = Loops - 1;
                targetPosition = IsBackwards(targetLoop) ? 0.0 : _duration;
            }
            else if (_duration <= 0.0)
            {
                targetLoop = 0;
                targetPosition = 0.0;
            }
            else
            {
                // With delay 1 and duration 2, time 4.5 gives active 3.5, loop 1 and position 1.5,
                // or 0.5 if that loop runs backwards. The clamp absorbs rounding.
                double active = time - Delay;
                targetLoop = (long)Math.Floor(active / _duration);
                targetPosition = Math.Clamp(active - targetLoop * _duration, 0.0, _duration);
                if (IsBackwards(targetLoop))
                {
                    targetPosition = _duration - targetPosition;
                }
            }

            // A long frame can span several loops. Each is played to its end, so its callbacks and
            // completions are not skipped. Yoyo needs no rewind: the next loop sets out from where
            // this one stopped.
            while (_loop < targetLoop)
            {
                if (!MoveTo(IsBackwards(_loop) ? 0.0 : _duration))
                {
                    return;
                }

                _loop++;
                if (LoopType != LoopType.Yoyo)
                {
                    if (!Rewind())
                    {
                        return;
                    }

                    _position = 0.0;
                    _atFreshStart = true;
                }
            }

            if (!MoveTo(targetPosition))
            {
                return;
            }

            UpdateAction?.Invoke();
        }
        finally
        {
            IsBusy = false;
        }
    }

    internal override void LimitLoopsForCompletion()
    {
        // Makes FullDuration finite, so that Goto aims at the end of the current loop: _loop 3
        // gives Loops 4 and targetLoop 3.
        if (Loops < 0)
        {
            Loops = (int)Math.Min(_loop + 1, int.MaxValue);
        }
    }

    /// <summary>Disarms the handles of the tweens in it, which die with it.</summary>
    internal void ReleaseTweens()
    {
        // The tweens are not muted or cleared here, so a killed sequence that must still complete
        // can go on driving them.
        for (int i = 0; i < _count; i++)
        {
            TweenCore? tween = _entries[i].Tween;
            if (tween is { IsAlive: true })
            {
                tween.IsAlive = false;
                tween.Version++;
            }
        }
    }

    internal override void ReturnToPool() => _pool.Push(this);

    /// <summary>Also recycles the tweens in it, which belong to it alone.</summary>
    internal override void Clear()
    {
        base.Clear();
        for (int i = 0; i < _count; i++)
        {
            TweenCore? tween = _entries[i].Tween;
            if (tween != null)
            {
                tween.Clear();
                tween.ReturnToPool();
            }
        }

        // Drops the references to tweens and delegates but keeps the grown array for the next use.
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _duration = 0.0;
        _lastTweenStart = 0.0;
        _begun = false;
        _loop = 0;
        _position = 0.0;
        _atFreshStart = false;
    }

    private bool IsBackwards(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Stop playing: the sequence was killed from one of its own callbacks without being completed.</summary>
    private bool Aborted => !IsAlive && !CompletePending && !IsFinishing;

    private void Add(TweenCore? tween, Action? callback, double start)
    {
        // Includes the tween's own delay and loops. It stays valid because a tween with a parent
        // refuses changes to either, and it is finite because adoption cuts endless tweens to one
        // loop.
        double end = tween == null ? start : start + tween.FullDuration;

        // Ordered by start time, ties in the order added, so a playhead sweep meets them in time order.
        int index = _count;
        while (index > 0 && _entries[index - 1].Start > start)
        {
            index--;
        }

        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        Array.Copy(_entries, index, _entries, index + 1, _count - index);
        _entries[index] = new Entry { Tween = tween, Callback = callback, Start = start, End = end };
        _count++;
        if (end > _duration)
        {
            _duration = end;
        }
    }

    /// <returns>False when a callback killed the sequence and playing must stop.</returns>
    private bool MoveTo(double to)
    {
        double from = _position;
        // Forwards covers the times after from up to and including to, plus from itself on a fresh
        // start; backwards covers to up to but not including from. A callback at a yoyo turning
        // point thus fires once per turn.
        if (to > from || (to == from && _atFreshStart))
        {
            bool includeFrom = _atFreshStart;
            _atFreshStart = false;
            for (int i = 0; i < _count; i++)
            {
                ref Entry entry = ref _entries[i];
                if (entry.Start > to)
                {
                    break;
                }

                if (entry.Callback != null)
                {
                    if (entry.Start > from || (includeFrom && entry.Start == from))
                    {
                        entry.Callback();
                        if (Aborted)
                        {
                            return false;
                        }
                    }
                }
                else if (!DriveForwards(entry.Tween!, entry.Start, entry.End, to))
                {
                    return false;
                }
            }
        }
        else if (to < from)
        {
            // No early exit here: entries are sorted by start, so one that starts before the
            // target may still reach past it.
            for (int i = _count - 1; i >= 0; i--)
            {
                ref Entry entry = ref _entries[i];
                if (entry.Callback != null)
                {
                    if (entry.Start >= to && entry.Start < from)
                    {
                        entry.Callback();
                        if (Aborted)
                        {
                            return false;
                        }
                    }
                }
                else if (!DriveBackwards(entry.Tween!, entry.Start, to))
                {
                    return false;
                }
            }
        }

        _position = to;
        return true;
    }

    private bool DriveForwards(TweenCore tween, double start, double end, double to)
    {
        if (tween.IsMuted || Owner.DropIfTargetGone(tween))
        {
            return true;
        }

        double full = tween.FullDuration;
        double local = to >= end ? full : Math.Min(to - start, full);
        // Tweens already passed are not written again. PlayedTime begins at -1, so a zero-length
        // tween still differs from local 0 and runs once.
        if (local == tween.PlayedTime)
        {
            return true;
        }

        bool completes = local >= full && tween.PlayedTime < full;
        // Set before Goto, because a kill from the tween's own callbacks compares it with the full
        // time to decide whether to complete.
        tween.PlayedTime = local;
        tween.Goto(local);
        if (Aborted)
        {
            return false;
        }

        if (completes && !tween.IsMuted)
        {
            tween.CompleteAction?.Invoke();
            if (Aborted)
            {
                return false;
            }
        }

        return true;
    }

    private bool DriveBackwards(TweenCore tween, double start, double to)
    {
        // A negative PlayedTime means the tween was never reached, so it has no start value to
        // return to.
        if (tween.IsMuted || tween.PlayedTime < 0.0 || Owner.DropIfTargetGone(tween))
        {
            return true;
        }

        double local = to <= start ? 0.0 : Math.Min(to - start, tween.FullDuration);
        if (local == tween.PlayedTime)
        {
            return true;
        }

        tween.PlayedTime = local;
        tween.Goto(local);
        return !Aborted;
    }

    /// <summary>Puts the tweens back to their start values, latest first, for a loop that starts again.</summary>
    private bool Rewind()
    {
        // When two tweens share a value, say 0 to 5 then 5 to 9, this order writes 5 and then 0,
        // leaving the first start value.
        for (int i = _count - 1; i >= 0; i--)
        {
            TweenCore? tween = _entries[i].Tween;
            if (tween == null || tween.IsMuted || tween.PlayedTime < 0.0)
            {
                continue;
            }

            // Not reached yet as far as the next loop is concerned: it will be driven, and complete, again.
            tween.PlayedTime = -1.0;
            // At time 0 a zero-length tween is already at its end, so Goto would show the end
            // value instead of the start.
            if (tween.FullDuration > 0.0)
            {
                tween.Goto(0.0);
                if (Aborted)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Holds either a tween or a callback, never both; for a callback End equals Start.
    /// </summary>
    private struct Entry
    {
        public TweenCore? Tween;
        public Action? Callback;
        public double Start;
        public double End;
    }
}
