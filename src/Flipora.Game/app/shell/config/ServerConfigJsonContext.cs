using System.Text.Json.Serialization;

namespace Flipora.Game.Shell;

[JsonSerializable(typeof(ServerConfingVO))]
internal sealed partial class ServerConfigJsonContext : JsonSerializerContext
{
}
