namespace Flipora.Game.Shell;

/// <summary>A view that is waiting for the player to press a key to bind: while it waits, keys are its own and move no focus.</summary>
public interface IKeyCapturing
{
    bool IsCapturing { get; }
}
