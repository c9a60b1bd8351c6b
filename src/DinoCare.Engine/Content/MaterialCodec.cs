/*
 * Turns a material into JSON bytes and back, with Encode and Decode as mirror images that share
 * the format name, the version and the set of keys. A texture is stored only as a name: Encode
 * asks the namer for it and Decode hands it to the resolver, so the two must agree on names. The
 * material's own name is not stored, and the caller of Decode supplies it. Decode is strict, and a
 * key it does not know fails the whole material.
 */
using System.Text.Json;
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Content;

/// <summary>
/// Materials as JSON ("material.json"):
/// <c>{"format": "dinocare.material", "version": 1, "baseColor": [r, g, b, a], "emission": [r, g, b, a],
/// "unlit": false, "texture": null | "texture name"}</c>.
/// The texture is found by name like every other asset reference.
/// </summary>
internal static class MaterialCodec
{
    public const string Format = "material.json";
    private const string FormatName = "dinocare.material";
    private const int Version = 1;

    public static byte[] Encode(Material m, IAssetNamer names)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output and flushes it when disposed, so this block must end
        // before the buffer is copied, or the JSON would be cut short.
        using (var w = new Utf8JsonWriter(buffer, JsonValues.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", Version);
            w.WritePropertyName("baseColor");
            JsonValues.WriteColor(w, m.BaseColor);
            w.WritePropertyName("emission");
            JsonValues.WriteColor(w, m.Emission);
            w.WriteBoolean("unlit", m.Unlit);
            if (m.Texture == null)
            {
                w.WriteNull("texture");
            }
            else
            {
                // A texture without a name stops the encoding here, before any bytes are returned,
                // since null in the JSON means that there is no texture.
                w.WriteString("texture", names.NameOf(m.Texture) ?? throw new InvalidOperationException($"Material '{m.Name}': its texture has no asset name."));
            }

            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    public static Material Decode(ReadOnlySpan<byte> json, string name, IAssetResolver resolver)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            // The order of the tests matters: TryGetProperty throws on anything but an object, and
            // GetString on a number or a boolean.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != FormatName)
            {
                throw new InvalidDataException("Not a material.");
            }

            if (!root.TryGetProperty("version", out var v) || JsonValues.ReadInt(v) != Version)
            {
                throw new InvalidDataException($"Material format version {JsonValues.Describe(v)} is not supported.");
            }

            // A key absent from the JSON leaves the value a new Material starts with, and a
            // repeated key takes its last value.
            var m = new Material { Name = name };
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "format" or "version":
                        break;
                    case "baseColor":
                        m.BaseColor = JsonValues.ReadColor(p.Value);
                        break;
                    case "emission":
                        m.Emission = JsonValues.ReadColor(p.Value);
                        break;
                    case "unlit":
                        m.Unlit = JsonValues.ReadBool(p.Value);
                        break;
                    case "texture":
                        if (p.Value.ValueKind != JsonValueKind.Null)
                        {
                            var textureName = JsonValues.ReadString(p.Value);
                            // The cast gives null for an asset of another type as well as for a
                            // missing one, so both end in the same error.
                            m.Texture = resolver.Resolve(textureName, typeof(Texture2D)) as Texture2D
                                ?? throw new InvalidDataException($"Material '{name}': texture '{textureName}' not found.");
                        }

                        break;
                    // A key added to Encode needs a case here too, or materials written with it no
                    // longer load.
                    default:
                        throw new InvalidDataException($"Material '{name}': unknown key '{p.Name}'.");
                }
            }

            return m;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            // Bad JSON and values of the wrong kind become InvalidDataException here, while those
            // thrown above pass the filter unchanged.
            throw new InvalidDataException($"Material '{name}': {e.Message}", e);
        }
    }
}
