using System.Text.Json;
using System.Text.Json.Serialization;

namespace DinoCare.Server.Rules;

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(GameRules))]
internal sealed partial class RulesJsonContext : JsonSerializerContext;
