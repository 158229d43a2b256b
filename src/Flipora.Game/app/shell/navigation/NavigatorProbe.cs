using Flipora.Engine.Core;
using Flipora.Engine.Hosting;

namespace Flipora.Game.Shell;

/// <summary>Lets the automation driver see and use the navigator of the running scene.</summary>
public sealed class NavigatorProbe : IScreenProbe
{
    // A script may look before the main scene has placed the navigator.
    private static ScreenHolder? Holder => Runtime.Services.TryGet<ScreenHolder>(out var holder) ? holder : null;

    public string? TopId => Holder?.TopItem.ScreenId;

    public GameObject? TopPopup => Holder is { _openedPopups.Count: > 0 } holder ? holder._openedPopups[^1].Screen : null;

    public GameObject? CurrentScreen => Holder?._currentScreenItem.Screen;

    public void Show(string id)
    {
        if (Holder is not { } holder)
        {
            throw new AutomationException("there is no navigator in the scene yet");
        }
        if (!holder._screens.Exists(item => item.ScreenId == id))
        {
            throw new AutomationException($"no screen or popup \"{id}\"");
        }
        holder.ShowScreen(id);
    }
}
