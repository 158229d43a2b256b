/*
 * Runs coroutine-style routines written as iterators. Starting one steps it at once up to its
 * first wait; after that, a resume pass steps each routine whose wait has ended. A step advances
 * the innermost iterator on the routine's stack and turns what it yields into wait fields on the
 * routine, which the readiness test reads against the clocks of GameTime. Stopping only marks a
 * routine done, and the end of the next pass drops it from the list.
 */
using System.Collections;
using Flipora.Engine.Core;

namespace Flipora.Engine.Timing;

/// <summary>Resumes routines once a frame, after the updates, when their waits are over.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new();

    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // The refused routine comes back already done, so another routine that yields it carries
        // on without waiting.
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"routine not started: {owner.Name} is inactive");
            routine.IsDone = true;
            return routine;
        }
        // Listed before its first step, so a StopAll made from inside the body finds it.
        _running.Add(routine);
        Step(routine);
        return routine;
    }

    internal void Stop(Routine? routine)
    {
        if (routine is not null)
        {
            routine.IsDone = true;
        }
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].IsDone = true;
            }
        }
    }

    internal void Clear() => _running.Clear();

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void ResumeAll()
    {
        // Routines started during the pass are appended beyond this count; Start has already given
        // them their first step.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsDone && IsReady(r))
            {
                Step(r);
            }
        }
        _running.RemoveAll(static r => r.IsDone);
    }

    private static bool IsReady(Routine r)
    {
        if (r.WaitFor is { } other)
        {
            if (!other.IsDone)
            {
                return false;
            }
            r.WaitFor = null;
        }
        if (r.WaitCondition is { } condition)
        {
            if (!condition())
            {
                return false;
            }
            r.WaitCondition = null;
        }
        // Unused wait times are 0 and so pass; the frame test holds a routine that yielded null in
        // frame 10 until frame 11.
        return GameTime.FrameCount > r.ResumeFrame
            && GameTime.Time >= r.WaitUntilGameTime
            && GameTime.UnscaledTime >= r.WaitUntilRealTime;
    }

    private static void Step(Routine r)
    {
        r.WaitUntilGameTime = 0;
        r.WaitUntilRealTime = 0;
        r.ResumeFrame = GameTime.FrameCount;
        while (!r.IsDone)
        {
            var frame = r.Frames.Peek();
            if (!frame.MoveNext())
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0)
                {
                    r.IsDone = true;
                }
                continue;
            }
            switch (frame.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    // The microsecond of slack absorbs rounding in the summed clock: a 0.5 s wait
                    // begun at 2.0 is over from 2.499999.
                    r.WaitUntilGameTime = GameTime.Time + w.Seconds - 1e-6;
                    return;
                case WaitForSecondsRealtime w:
                    r.WaitUntilRealTime = GameTime.UnscaledTime + w.Seconds - 1e-6;
                    return;
                case WaitUntil w:
                    if (w.Condition())
                    {
                        continue;
                    }
                    r.WaitCondition = w.Condition;
                    return;
                case Routine other:
                    if (other.IsDone)
                    {
                        continue;
                    }
                    r.WaitFor = other;
                    return;
                case IEnumerator nested:
                    // The nested iterator starts in this same step, and when it ends its parent
                    // continues without losing a frame.
                    r.Frames.Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }
}
