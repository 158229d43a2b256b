using Flipora.Engine.Core;

namespace Flipora.Game.Screens;

/// <summary>The game's wish to end the application; the host that runs the frame loop asks <see cref="IsRequested"/> and closes.</summary>
public sealed class QuitRequest
{
    public bool Requested { get; private set; }

    /// <summary>Asks the host to quit after this frame.</summary>
    public static void Request() => Runtime.Services.Get<QuitRequest>().Requested = true;

    /// <summary>Whether the game has asked to quit in this run; a run without the game never does.</summary>
    public static bool IsRequested() => Runtime.Services.Get<QuitRequest>().Requested;
}
