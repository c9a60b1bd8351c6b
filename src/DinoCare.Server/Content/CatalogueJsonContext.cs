using System.Text.Json.Serialization;

namespace DinoCare.Server.Content;

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower,
    WriteIndented = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(ContentCatalogue))]
internal sealed partial class CatalogueJsonContext : JsonSerializerContext;
