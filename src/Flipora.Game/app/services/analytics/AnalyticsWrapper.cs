using Flipora.Engine.Core;
using Flipora.Game.Shell;

namespace Flipora.Game.Services;

/// <summary>
/// The game's single door to the analytics service: turns game moments into events, adds the application
/// version to each and writes failure reports to the log. All operations are static, so callers never need
/// the object; the component only marks that the root context has set analytics up.
/// </summary>
public sealed class AnalyticsWrapper : Behaviour
{
    public const string LevelScreenId = "LevelScreen";

    public static AnalyticsWrapper Instance => Runtime.Services.Get<AnalyticsWrapper>();

    /// <summary>Event "screen_open"; the in-table screen is told apart per table as LevelScreen/&lt;table path&gt;.</summary>
    public static void TrackScreenOpen(string screenId)
    {
        var value = screenId;
        if (screenId == LevelScreenId)
        {
            value = screenId + "/" + GameModel.Instance.gameState.CurrentLevel;
        }
        TrackEvent(AnalyticsEvents.EventScreenOpen, [new AnalyticsParameter(AnalyticsParameters.ParameterScreenId, value)]);
    }

    public static void TrackButtonClick(string buttonName) =>
        TrackEvent(AnalyticsEvents.EventButtonClick, [new AnalyticsParameter(AnalyticsParameters.ParameterButtonName, buttonName)]);

    /// <summary>Logs the error line "VMLog e: " + the message, then sends event "exception".</summary>
    public static void TrackException(string messsage)
    {
        Log.Error("VMLog e: " + messsage);
        TrackEvent(AnalyticsEvents.EventException, [new AnalyticsParameter(AnalyticsParameters.ParameterExceptionMessage, messsage)]);
    }

    /// <summary>Logs the warning line "VMLog w: " + the message; sends nothing.</summary>
    public static void TrackDebug(string messsage) => Log.Warning("VMLog w: " + messsage);

    /// <summary>Sends the event with the given parameters followed by "app_version".</summary>
    public static void TrackEvent(string eventType, List<AnalyticsParameter>? parameters = null)
    {
        parameters ??= [];
        parameters.Add(new AnalyticsParameter(AnalyticsParameters.ParameterAppVersion, Runtime.Services.Get<AppIdentity>().Version));
        try
        {
            Runtime.Services.Get<IAnalyticsService>().LogEvent(eventType, parameters.ToArray());
        }
        catch (Exception e)
        {
            // Reporting must never fail the caller; the event is lost, the game goes on.
            Log.Warning($"analytics event {eventType} dropped: {e.Message}");
        }
    }
}
