using Flipora.Engine.Audio;
using Flipora.Engine.Core;
using Flipora.Engine.Input;

namespace Flipora.Engine.Hosting;

/// <summary>
/// A second run on the thread, hosted by the run in place when it starts: its own scene, services, clocks and input, sharing the
/// host's resources and log. While it lives, each frame of the host runs one frame of the guest after its own, and the guest's
/// picture and sound take the host's place: the host's drawing and sound output serve the guest. The host's own scene goes on
/// untouched underneath, so ending the guest returns to it exactly as it was.
/// </summary>
public sealed class GuestRun : IDisposable
{
    private RunState _state;
    private RunState _host;
    private bool _inside;
    private System.Numerics.Vector2 _screen;

    private GuestRun()
    {
    }

    public bool Disposed { get; private set; }

    /// <summary>Starts a guest of the run in place, seeded, and builds its scene inside it.</summary>
    public static GuestRun Start(int seed, Action build)
    {
        if (Runtime.Guest is not null)
        {
            throw new InvalidOperationException("the run already hosts a guest");
        }
        var hostFrame = Runtime.Frame;
        var screen = InputState.ScreenSize;
        var guest = new GuestRun();
        Runtime.SetGuest(guest);
        guest.Enter();
        try
        {
            Runtime.Reseed(seed);
            InputState.ScreenSize = screen;
            guest._screen = screen;
            // A recording puts the size of the window it was made in; the guest is drawn in its host's.
            Runtime.Frame.Add(FramePhase.Input, FrameOrder.HostScreen, "GuestRun.HostScreen", () => InputState.ScreenSize = guest._screen);
            foreach (var entry in hostFrame.In(FramePhase.Draw))
            {
                Runtime.Frame.Add(FramePhase.Draw, entry.Order, entry.Name, entry.Work);
            }
            if (hostFrame.GetSystem<IAudioOutput>() is { } audio)
            {
                Runtime.AddSystem(FramePhase.FrameEnd, FrameOrder.Audio, audio);
            }
            build();
        }
        catch
        {
            guest.Leave();
            guest.Dispose();
            throw;
        }
        guest.Leave();
        return guest;
    }

    /// <summary>Runs code inside the guest: what it finds and changes is the guest's. A static function keeps a frame's look free of garbage.</summary>
    public TResult Within<TState, TResult>(TState state, Func<TState, TResult> work)
    {
        Enter();
        try
        {
            return work(state);
        }
        finally
        {
            Leave();
        }
    }

    /// <summary>One frame of the guest, drawn in the host's place; the window's size is the host's.</summary>
    internal void RunFrame(float realDelta)
    {
        _screen = InputState.ScreenSize;
        Enter();
        try
        {
            FrameLoop.RunFrame(realDelta);
        }
        finally
        {
            Leave();
        }
    }

    /// <summary>Forgets the guest's run, as a reset forgets one; the host's frames draw its own picture again.</summary>
    public void Dispose()
    {
        if (Disposed)
        {
            return;
        }
        Disposed = true;
        Enter();
        try
        {
            Runtime.ForgetCurrent();
        }
        finally
        {
            Leave();
            if (ReferenceEquals(Runtime.Guest, this))
            {
                Runtime.SetGuest(null);
            }
        }
    }

    private void Enter()
    {
        if (_inside)
        {
            throw new InvalidOperationException("the guest run is in place already");
        }
        _host = Runtime.Exchange(_state);
        _inside = true;
    }

    private void Leave()
    {
        _state = Runtime.Exchange(_host);
        _host = default;
        _inside = false;
    }
}
