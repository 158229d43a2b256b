using Flipora.Engine.Core;
using Flipora.Engine.Hosting;

namespace Flipora.Game.Shell;

/// <summary>Lets the automation driver see and use the navigator of the running scene.</summary>
public sealed class NavigatorProbe : IScreenProbe
{
    public string? TopId => ScreenHolder.Instance?.TopItem.ScreenId;

    public GameObject? TopPopup => ScreenHolder.Instance is { _openedPopups.Count: > 0 } holder ? holder._openedPopups[^1].Screen : null;

    public GameObject? CurrentScreen => ScreenHolder.Instance?._currentScreenItem.Screen;

    public void Show(string id)
    {
        if (ScreenHolder.Instance is not { } holder)
        {
            throw new AutomationException("there is no navigator in the scene yet");
        }
        holder.ShowScreen(id);
    }
}
