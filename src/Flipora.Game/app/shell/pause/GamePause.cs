using Flipora.Engine.Timing;

namespace Flipora.Game.Shell;

/// <summary>
/// The one owner of the game's time scale: play stands still while any reason is held and runs when none is. Each reason has one
/// holder, so a reason ending (the count finished, saving came right) never resumes play that another still stops, and nothing
/// has to remember what the scale was before it.
/// </summary>
public sealed class GamePause
{
    private int _held;

    /// <summary>True while any reason holds the game still.</summary>
    public bool IsPaused => _held != 0;

    /// <summary>Stops play for the reason; holding a reason already held changes nothing.</summary>
    public void Hold(PauseReason reason) => Set(reason, true);

    /// <summary>Ends the reason; play resumes only if no other reason holds.</summary>
    public void Release(PauseReason reason) => Set(reason, false);

    public void Set(PauseReason reason, bool held)
    {
        _held = held ? _held | Bit(reason) : _held & ~Bit(reason);
        GameTime.TimeScale = _held == 0 ? 1 : 0;
    }

    private static int Bit(PauseReason reason) => 1 << (int)reason;
}
