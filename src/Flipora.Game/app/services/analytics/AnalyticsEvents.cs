/*
 * Holds the event names AnalyticsWrapper sends, kept together so their spelling stays consistent.
 */
namespace Flipora.Game.Services;

public static class AnalyticsEvents
{
    public const string EventButtonClick = "button_click";
    public const string EventScreenOpen = "screen_open";
    public const string EventException = "exception";
}
