/*
 * Turns sprites into stored bytes and back, with the format string deciding which of two branches
 * runs. Encode stores the bare image only when the sprite adds nothing to an unnamed texture;
 * otherwise it writes JSON that names the texture. Decode takes the matching branch, so the image
 * form makes a new texture while the JSON form asks the resolver for one.
 */
using System.Text.Json;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.UI;

namespace DinoCare.Engine.Content;

/// <summary>
/// UI sprites. A sprite that covers its whole texture and has no border is stored as the image itself (any
/// texture format); any other sprite is "sprite.json":
/// <c>{"format": "dinocare.sprite", "version": 1, "texture": "name", "rect": [x, y, w, h], "border": [l, r, t, b]}</c>,
/// its texture found by name like every other asset reference.
/// </summary>
internal static class SpriteCodec
{
    public const string Format = "sprite.json";
    private const string FormatName = "dinocare.sprite";
    private const int Version = 1;

    public static bool Accepts(string format) => format == Format || TextureDecoders.CanDecode(format);

    public static EncodedAsset Encode(Sprite sprite, IAssetNamer names)
    {
        var t = sprite.Texture;
        bool whole = sprite.Border.IsZero && sprite.Rect == new UiRect(0f, 0f, t.Width, t.Height);
        // A texture with its own asset name is referred to by that name even when the sprite
        // covers it all, rather than having its image stored again under the sprite.
        if (whole && names.NameOf(t) == null)
        {
            return AssetKinds.Texture.Encode(t, names);
        }

        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read, because disposing the writer flushes its
        // last bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer, JsonValues.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", Version);
            w.WriteString("texture", names.NameOf(t) ?? throw new InvalidOperationException($"Sprite '{sprite.Name}': its texture has no asset name."));
            w.WritePropertyName("rect");
            JsonValues.WriteFloats(w, [sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height]);
            w.WritePropertyName("border");
            // The order is left, right, top, bottom; Decode passes the four numbers to UiPadding
            // by position, so both sides must change together.
            JsonValues.WriteFloats(w, [sprite.Border.Left, sprite.Border.Right, sprite.Border.Top, sprite.Border.Bottom]);
            w.WriteEndObject();
        }

        return new EncodedAsset(Format, buffer.ToArray());
    }

    public static Sprite Decode(AssetData data, IAssetResolver resolver)
    {
        if (data.Format != Format)
        {
            // The image form has no separate texture name, so texture and sprite both take the
            // asset's name.
            var texture = TextureDecoders.Decode(data.Format, data.Bytes);
            texture.Name = data.Name;
            return new Sprite(texture, data.Name);
        }

        using var doc = JsonDocument.Parse(data.Bytes.ToArray());
        var root = doc.RootElement;
        if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != FormatName ||
            !root.TryGetProperty("version", out var v) || JsonValues.ReadInt(v) != Version)
        {
            throw new InvalidDataException("Not a sprite of a known version.");
        }

        string textureName = JsonValues.ReadString(root.GetProperty("texture"));
        var tex = resolver.Resolve(textureName, typeof(Texture2D)) as Texture2D
            ?? throw new InvalidDataException($"Sprite '{data.Name}': texture '{textureName}' is missing.");
        var r = JsonValues.ReadFloats(root.GetProperty("rect"), 4);
        var b = JsonValues.ReadFloats(root.GetProperty("border"), 4);
        return new Sprite(tex, new UiRect(r[0], r[1], r[2], r[3]), new UiPadding(b[0], b[1], b[2], b[3]), data.Name);
    }
}
