using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace DinoCare.Server.Wire;

/// <summary>The one set of JSON options the server reads and writes with: Chinese text is written as it is.</summary>
public static class WireJson
{
    public static WireJsonContext Context { get; } = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    });

    public static JsonSerializerOptions Options => Context.Options;
}
