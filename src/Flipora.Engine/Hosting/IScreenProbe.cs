using Flipora.Engine.Core;

namespace Flipora.Engine.Hosting;

/// <summary>What the driver needs to know of the game's screen navigation.</summary>
public interface IScreenProbe
{
    /// <summary>The id of the top popup, or of the current screen when no popup is open.</summary>
    string? TopId { get; }

    GameObject? TopPopup { get; }

    GameObject? CurrentScreen { get; }

    /// <summary>Opens a screen or popup as the game's own code would.</summary>
    void Show(string id);
}
