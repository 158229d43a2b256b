using System.Text;
using Flipora.Engine.Core;
using Flipora.Engine.Timing;

namespace Flipora.Engine.Hosting;

/// <summary>
/// The run's frame as data: each phase's work at its stated position, and the one tap before it all. The frame loop runs it
/// phase by phase; <see cref="Describe"/> prints it as it is registered.
/// </summary>
public sealed class FrameSchedule
{
    private static readonly FramePhase[] AllPhases = Enum.GetValues<FramePhase>();

    // Each phase's entries in order. Registration replaces the array instead of changing it, so work added while a phase runs
    // (a scene built by the loader registers physics) takes effect from that phase's next run, never halfway through it.
    private readonly FrameEntry[][] _phases = new FrameEntry[AllPhases.Length][];
    private readonly List<IEngineSystem> _systems = new();

    internal FrameSchedule()
    {
        for (var i = 0; i < _phases.Length; i++)
        {
            _phases[i] = [];
        }
    }

    /// <summary>Sees, or in a playback replaces, each frame's duration and input before the frame runs; none by default.</summary>
    public IFrameTap? Tap { get; private set; }

    /// <summary>The systems registered in any phase, each once, in the order they were first added.</summary>
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>The tap of the run: a recording or a playback. A run has one, so a second is a wiring fault.</summary>
    public void SetTap(IFrameTap tap)
    {
        if (Tap is { } existing && !ReferenceEquals(existing, tap))
        {
            throw new InvalidOperationException($"the frame already has a tap ({existing.GetType().Name}); {tap.GetType().Name} cannot be a second");
        }
        Tap = tap;
    }

    public void RemoveTap() => Tap = null;

    /// <summary>Steps a system in a phase at a position: frame start calls OnFrameStart, fixed steps FixedStep, frame end OnFrameEnd.</summary>
    public void Add(FramePhase phase, int order, IEngineSystem system)
    {
        var (hook, work) = phase switch
        {
            FramePhase.FrameStart => (nameof(IEngineSystem.OnFrameStart), (Action)system.OnFrameStart),
            FramePhase.FixedSteps => (nameof(IEngineSystem.FixedStep), () => system.FixedStep(GameTime.FixedDeltaTime)),
            FramePhase.FrameEnd => (nameof(IEngineSystem.OnFrameEnd), (Action)system.OnFrameEnd),
            _ => throw new ArgumentException($"a system has hooks for frame start, fixed steps and frame end, not for {Label(phase)}", nameof(phase)),
        };
        foreach (var entry in _phases[(int)phase])
        {
            if (ReferenceEquals(entry.System, system))
            {
                throw new InvalidOperationException($"{system.GetType().Name} already runs in {Label(phase)}");
            }
        }
        Insert(new FrameEntry(phase, order, $"{system.GetType().Name}.{hook}", system, work));
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    /// <summary>Runs named work in a phase at a position: the engine's own steps, a backend's drawing.</summary>
    public void Add(FramePhase phase, int order, string name, Action work) => Insert(new FrameEntry(phase, order, name, null, work));

    /// <summary>The phase's entries in the order they run.</summary>
    public IReadOnlyList<FrameEntry> In(FramePhase phase) => _phases[(int)phase];

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    internal void Run(FramePhase phase)
    {
        var entries = _phases[(int)phase];
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i].Work();
        }
    }

    /// <summary>Every phase in order with its work in order and the work's position; the tap's phase shows the tap.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        foreach (var phase in AllPhases)
        {
            text.Append(Label(phase)).Append('\n');
            if (phase == FramePhase.Tap)
            {
                text.Append(Tap is { } tap ? $"        {tap.GetType().Name}.{nameof(IFrameTap.BeforeFrame)}\n" : "        (none in this run)\n");
                continue;
            }
            var entries = _phases[(int)phase];
            if (entries.Length == 0)
            {
                text.Append("        (none in this run)\n");
            }
            foreach (var entry in entries)
            {
                text.Append($"  {entry.Order,4}  {entry.Name}\n");
            }
        }
        return text.ToString();
    }

    /// <summary>The phase as the listing names it: "frame start", "fixed steps".</summary>
    public static string Label(FramePhase phase) => phase switch
    {
        FramePhase.Tap => "tap",
        FramePhase.Input => "input",
        FramePhase.FrameStart => "frame start",
        FramePhase.FixedSteps => "fixed steps",
        FramePhase.Update => "update",
        FramePhase.LateUpdate => "late update",
        FramePhase.FrameEnd => "frame end",
        FramePhase.Draw => "draw",
        _ => throw new ArgumentOutOfRangeException(nameof(phase)),
    };

    private void Insert(FrameEntry added)
    {
        var old = _phases[(int)added.Phase];
        var at = old.Length;
        for (var i = 0; i < old.Length; i++)
        {
            if (old[i].Order == added.Order)
            {
                throw new InvalidOperationException(
                    $"{added.Name} and {old[i].Name} both ask for position {added.Order} of {Label(added.Phase)}; each piece of a phase has its own");
            }
            if (old[i].Order > added.Order && at == old.Length)
            {
                at = i;
            }
        }
        var entries = new FrameEntry[old.Length + 1];
        Array.Copy(old, entries, at);
        entries[at] = added;
        Array.Copy(old, at, entries, at + 1, old.Length - at);
        _phases[(int)added.Phase] = entries;
    }
}
