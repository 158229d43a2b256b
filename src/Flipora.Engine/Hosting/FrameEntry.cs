using Flipora.Engine.Core;

namespace Flipora.Engine.Hosting;

/// <summary>One piece of a frame's phase: what it is called in the listing, where it runs, and the system it belongs to if any.</summary>
public sealed class FrameEntry
{
    internal FrameEntry(FramePhase phase, int order, string name, IEngineSystem? system, Action work)
    {
        Phase = phase;
        Order = order;
        Name = name;
        System = system;
        Work = work;
    }

    public FramePhase Phase { get; }

    public int Order { get; }

    /// <summary>The code that runs, as a reader finds it: a type and its hook (<c>PhysicsWorld.FixedStep</c>).</summary>
    public string Name { get; }

    public IEngineSystem? System { get; }

    internal Action Work { get; }
}
