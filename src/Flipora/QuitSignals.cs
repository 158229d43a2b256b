using System.Runtime.InteropServices;

namespace Flipora;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a quit the main thread carries out at its next frame boundary, as the window's close
/// button does, so a logout or Ctrl+C commits the profile instead of cutting it off. A second signal while the game closes ends
/// the process at once, as a player pressing Ctrl+C again expects.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _number;

    private QuitSignals() =>
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => Received(context, 15)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, context => Received(context, 2)),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, context => Received(context, 1)),
        ];

    /// <summary>Starts listening; until disposed, these signals no longer end the process by themselves.</summary>
    public static QuitSignals Listen() => new();

    /// <summary>Whether a signal asked the game to close.</summary>
    public bool Requested => Volatile.Read(ref _number) != 0;

    /// <summary>The shell's exit code of a run the signal cut short (128 plus its number), or null when none came.</summary>
    public int? ExitCode => Volatile.Read(ref _number) is var number and not 0 ? 128 + number : null;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void Received(PosixSignalContext context, int number)
    {
        if (Interlocked.CompareExchange(ref _number, number, 0) == 0)
        {
            context.Cancel = true;
        }
    }
}
