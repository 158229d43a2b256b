using System.Text.Json;
using Flipora.Engine.Core;
using Flipora.Engine.Signals;
using Flipora.Game.Services;

namespace Flipora.Game.Shell;

/// <summary>
/// Keeps the server configuration in force: the shipped default, or a fetched record of at least the default's
/// version. Starts the remote fetch when it is created.
/// </summary>
public sealed class ServerModel : Behaviour
{
    public static ServerModel Instance => Runtime.Services.Get<ServerModel>();

    /// <summary>The configuration in force; the shipped default until a fetch ends.</summary>
    public ServerConfingVO CurrentServerConfig { get; private set; } = new();

    /// <summary>Dispatched after each update from the service.</summary>
    public Signal SignalServerConfigChanged { get; } = new();

    protected override void Awake()
    {
        // Readers get the shipped record, not nothing, while the fetch is under way.
        CurrentServerConfig = ParseDefault();
        RemoteConfig.Init();
    }

    /// <summary>Adopts the text as the configuration unless it is empty, unreadable or older than the default.</summary>
    public void InitConfig(string? jsonString)
    {
        var defaultConfig = ParseDefault();
        CurrentServerConfig = defaultConfig;
        if (string.IsNullOrEmpty(jsonString))
        {
            return;
        }
        try
        {
            var fetched = ServerConfingVO.FromJsonString(jsonString);
            if (fetched.Version >= defaultConfig.Version)
            {
                CurrentServerConfig = fetched;
            }
        }
        catch (JsonException e)
        {
            AnalyticsWrapper.TrackException(e.Message);
        }
    }

    /// <summary><see cref="InitConfig"/>, then <see cref="SignalServerConfigChanged"/>.</summary>
    public void UpdateConfig(string? jsonString)
    {
        InitConfig(jsonString);
        SignalServerConfigChanged.Dispatch();
    }

    /// <summary>Writes the configuration in force to the log as JSON, for preparing the default resource.</summary>
    public void GenerateConfigJson() => Log.Info(CurrentServerConfig.ToJsonString());

    private static ServerConfingVO ParseDefault()
    {
        try
        {
            return ServerConfingVO.FromJsonString(SettingsConstants.DEFAULT_SERVER_CONFIG);
        }
        catch (JsonException e)
        {
            // A broken shipped default must not stop the game; version 0 lets any fetched record win.
            AnalyticsWrapper.TrackException(e.Message);
            return new ServerConfingVO();
        }
    }
}
