using System.Text.Json.Serialization;

namespace Flipora.Game.Replay;

[JsonSourceGenerationOptions(UseStringEnumConverter = true)]
[JsonSerializable(typeof(ReplayHeader))]
internal sealed partial class ReplayJsonContext : JsonSerializerContext
{
}
