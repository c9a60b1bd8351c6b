using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace DinoCare.Game;

/// <summary>
/// The JSON settings of every request body and answer: members by their exact names, unknown members ignored,
/// Chinese text written as it is (the signed text and the sent body are the same string either way).
/// </summary>
internal static class GameJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The body as <typeparamref name="T"/>; throws <see cref="JsonException"/> when it is not JSON of that shape.</summary>
    public static T Deserialize<T>(string json)
        where T : class =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("The answer is JSON null.");
}
