using System.Text.Json.Serialization;

namespace Flipora.Game.Replay;

// A null where the game never writes one (a header's "Keys": null) is refused as the parser reads it.
[JsonSourceGenerationOptions(UseStringEnumConverter = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(ReplayHeader))]
internal sealed partial class ReplayJsonContext : JsonSerializerContext
{
}
