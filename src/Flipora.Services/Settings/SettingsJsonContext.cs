using System.Text.Json;
using System.Text.Json.Serialization;
using Flipora.Engine.Input;

namespace Flipora.Services.Settings;

// Hand-edited file: comments and trailing commas are fine, a null where a value belongs is an error.
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectNullableAnnotations = true,
    Converters = [typeof(JsonStringEnumConverter<Key>)])]
[JsonSerializable(typeof(Settings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext
{
}
