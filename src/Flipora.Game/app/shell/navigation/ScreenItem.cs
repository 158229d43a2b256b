/*
 * Ties a view's id to its object and popup flag, all fixed at construction.
 */
using Flipora.Engine.Core;

namespace Flipora.Game.Shell;

/// <summary>One registered view.</summary>
public sealed class ScreenItem(string screenId, GameObject? screen, bool isPopup)
{
    public string? ScreenId { get; } = screenId;

    public GameObject? Screen { get; } = screen;

    public bool IsPopup { get; } = isPopup;

    /// <summary>
    /// Looked up again on each read; null without an object.
    /// </summary>
    public IScreenView? View => Screen?.GetComponent<IScreenView>();

    /// <summary>
    /// Its ScreenId is null, so it matches no id.
    /// </summary>
    public static ScreenItem Empty() => new(null!, null, false);
}
