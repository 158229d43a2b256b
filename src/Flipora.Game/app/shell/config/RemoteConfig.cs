using System.Collections;
using Flipora.Engine.Core;
using Flipora.Engine.Timing;
using Flipora.Game.Services;

namespace Flipora.Game.Shell;

/// <summary>
/// Fetches the server configuration from the remote-configuration service and hands it to <see cref="ServerModel"/>.
/// The fetch runs off the main thread; its end is picked up by a routine of the server model, so the model is
/// always updated on the main thread.
/// </summary>
public sealed class RemoteConfig
{
    private const string ReportPrefix = "ABTesting/";

    public static RemoteConfig Instance => Runtime.Services.Get<RemoteConfig>();

    /// <summary>The remote-configuration service, as the run has it when asked (a test may have put its own in place).</summary>
    public IRemoteConfigService remoteConfig => Runtime.Services.Get<IRemoteConfigService>();

    /// <summary>The defaults handed to the service.</summary>
    public Dictionary<string, string> defaultConfig { get; } = new(StringComparer.Ordinal);

    /// <summary>Every key the service returned, with its value.</summary>
    public Dictionary<string, string> fetchedConfig { get; } = new(StringComparer.Ordinal);

    /// <summary>Starts the fetch, afresh for each main scene; the server model carries the routine that waits for the answer.</summary>
    public static void Init()
    {
        var host = ServerModel.Instance;
        var config = Instance;
        config.defaultConfig.Clear();
        config.fetchedConfig.Clear();

        config.defaultConfig[SettingsConstants.DEFAULT_SERVER_CONFIG_KEY] = SettingsConstants.DEFAULT_SERVER_CONFIG;
        config.remoteConfig.SetDefaults(config.defaultConfig);

        Task fetch;
        try
        {
            fetch = config.remoteConfig.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception e)
        {
            fetch = Task.FromException(e);
        }
        host.StartCoroutine(config.FetchComplete(fetch));
    }

    private IEnumerator FetchComplete(Task fetch)
    {
        yield return new WaitUntil(() => fetch.IsCompleted);

        var routine = nameof(FetchComplete);
        if (fetch.IsCanceled)
        {
            AnalyticsWrapper.TrackException(ReportPrefix + routine + "/FetchComplete task.IsCanceled error: " + ErrorText(fetch));
        }
        else if (fetch.IsFaulted)
        {
            AnalyticsWrapper.TrackException(ReportPrefix + routine + "/FetchComplete task.IsFaulted error: " + ErrorText(fetch));
        }

        if (remoteConfig.LastFetchStatus == RemoteConfigFetchStatus.Success)
        {
            var activation = remoteConfig.ActivateAsync();
            yield return new WaitUntil(() => activation.IsCompleted);
            if (activation.IsFaulted || activation.IsCanceled)
            {
                AnalyticsWrapper.TrackException(ReportPrefix + routine + "/ActivateAsync error: " + ErrorText(activation));
            }
        }

        foreach (var key in remoteConfig.Keys)
        {
            fetchedConfig[key] = remoteConfig.GetValue(key);
        }

        ServerModel.Instance.UpdateConfig(remoteConfig.GetValue(SettingsConstants.DEFAULT_SERVER_CONFIG_KEY));
    }

    private static string ErrorText(Task task) =>
        task.IsCanceled ? new TaskCanceledException(task).Message : task.Exception?.GetBaseException().Message ?? "";
}
