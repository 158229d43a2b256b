using System.Text.Json;

namespace Flipora.Game.Shell;

/// <summary>The versioned server configuration; a higher <see cref="Version"/> wins.</summary>
public sealed class ServerConfingVO
{
    public int Version { get; set; }

    /// <summary>The minimum application version the configuration asks for.</summary>
    public int AppVersionRequired { get; set; }

    public string ToJsonString() => JsonSerializer.Serialize(this, ServerConfigJsonContext.Default.ServerConfingVO);

    /// <summary>Reads a record; throws <see cref="JsonException"/> when the text is not a JSON object of that shape.</summary>
    public static ServerConfingVO FromJsonString(string json) =>
        JsonSerializer.Deserialize(json, ServerConfigJsonContext.Default.ServerConfingVO)
        ?? throw new JsonException("The server configuration is null, not a record.");
}
