namespace Flipora.Services.Settings;

/// <summary>Where the remote configuration is read from: nothing (the shipped default), a file or an http(s) address.</summary>
public sealed class RemoteConfigSettings
{
    /// <summary>
    /// Empty for none; else an http or https address, or a file path (relative to the config folder).
    /// The source holds a JSON object whose members are the configuration keys, such as "server_config".
    /// </summary>
    public string Source { get; set; } = "";

    public double TimeoutSeconds { get; set; } = 5;
}
