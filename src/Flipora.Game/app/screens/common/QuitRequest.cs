using Flipora.Engine.Core;

namespace Flipora.Game.Screens;

/// <summary>The game's wish to end the application; the host that runs the frame loop asks <see cref="IsRequested"/> and closes.</summary>
public sealed class QuitRequest : IEngineSystem
{
    public bool Requested { get; private set; }

    /// <summary>Asks the host to quit after this frame.</summary>
    public static void Request()
    {
        var request = Runtime.GetSystem<QuitRequest>();
        if (request is null)
        {
            request = new QuitRequest();
            Runtime.AddSystem(request);
        }
        request.Requested = true;
    }

    /// <summary>Whether the game has asked to quit in this run.</summary>
    public static bool IsRequested() => Runtime.GetSystem<QuitRequest>()?.Requested == true;
}
