using System.Collections;
using Flipora.Engine.Core;

namespace Flipora.Engine.Timing;

/// <summary>A running routine of a behaviour; yielding it from another routine waits for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal double WaitUntilGameTime;
    internal double WaitUntilRealTime;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitFor;
    internal long ResumeFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; internal set; }
}
