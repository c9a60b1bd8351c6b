using System.Text.Json;
using System.Text.Json.Serialization;

namespace DinoCare.Game;

/// <summary>
/// The download's log lines of items and selections, written by generated code with the game's JSON settings
/// (the same text as <see cref="GameJson.Serialize{T}"/>), so the first pass does not wait for the reflection-based
/// serializer to ready itself on the main thread.
/// </summary>
[JsonSerializable(typeof(HotPatchItem))]
[JsonSerializable(typeof(List<HotPatchItem>))]
internal sealed partial class HotPatchJson : JsonSerializerContext
{
    private static readonly HotPatchJson sGame = new(new JsonSerializerOptions(GameJson.Options));

    public static string Serialize(HotPatchItem item) => JsonSerializer.Serialize(item, sGame.HotPatchItem);

    public static string Serialize(List<HotPatchItem> items) => JsonSerializer.Serialize(items, sGame.ListHotPatchItem);
}
