using System.Collections.Concurrent;
using DinoCare.Engine.Imaging;
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Content;

/// <summary>
/// Image decoders by format (file ending without the dot, lower case). The engine reads its own raw
/// "tex" format and the engine's PNG and JPEG decoders ("png", "jpg", "jpeg"); other codecs are registered
/// here by the module that provides them, and textures stored in those formats then load from stores and
/// bundles alike. Safe from any thread.
/// </summary>
public static class TextureDecoders
{
    private static readonly ConcurrentDictionary<string, Func<ReadOnlyMemory<byte>, Texture2D>> Decoders = new(StringComparer.Ordinal)
    {
        ["png"] = static b => PngDecoder.Decode(b.ToArray(), ImageLimits.Default),
        ["jpg"] = static b => JpegDecoder.Decode(b.ToArray(), ImageLimits.Default),
        ["jpeg"] = static b => JpegDecoder.Decode(b.ToArray(), ImageLimits.Default),
    };

    /// <summary>Registers (or replaces) the decoder of <paramref name="format"/>; it throws on bad data.</summary>
    public static void Register(string format, Func<ReadOnlyMemory<byte>, Texture2D> decoder)
    {
        ArgumentException.ThrowIfNullOrEmpty(format);
        ArgumentNullException.ThrowIfNull(decoder);
        Decoders[format] = decoder;
    }

    /// <summary>True for "tex" and every registered format.</summary>
    public static bool CanDecode(string format) => format == TextureCodec.Format || Decoders.ContainsKey(format);

    /// <summary>Decodes an image in <paramref name="format"/>.</summary>
    /// <exception cref="InvalidDataException">No decoder for the format, or bad data.</exception>
    public static Texture2D Decode(string format, ReadOnlyMemory<byte> bytes)
    {
        if (format == TextureCodec.Format)
        {
            return TextureCodec.Decode(bytes.Span);
        }

        if (!Decoders.TryGetValue(format, out var decoder))
        {
            throw new InvalidDataException($"No texture decoder for '{format}'.");
        }

        try
        {
            return decoder(bytes);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"The {format} image cannot be decoded: {e.Message}", e);
        }
    }
}
