using System.Text.Json;
using System.Text.Json.Serialization;

namespace Coachline.Engine;

/// <summary>
/// The settings file's reader, generated at compile time: it needs no reflection, so a trimmed
/// release reads settings like a development build.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(Settings))]
internal sealed partial class SettingsJson : JsonSerializerContext
{
}
