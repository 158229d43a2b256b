/*
 * Holds the parameter names AnalyticsWrapper attaches to its events; TrackEvent adds the version
 * one to each.
 */
namespace Flipora.Game.Services;

public static class AnalyticsParameters
{
    public const string ParameterButtonName = "button_name";
    public const string ParameterScreenId = "screen_id";
    public const string ParameterExceptionMessage = "exception_message";
    public const string ParameterAppVersion = "app_version";
}
