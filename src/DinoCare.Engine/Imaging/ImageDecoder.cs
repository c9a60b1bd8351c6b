using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Imaging;

/// <summary>
/// Decodes PNG and baseline JPEG files into RGBA textures, within <see cref="ImageLimits"/>. A file from the
/// network or the disk may be anything: every fault of it ends in the null result, in time and memory bounded
/// by the limits (the decoders refuse a file whose data could not fill the image it announces before
/// allocating the image).
/// </summary>
public static class ImageDecoder
{
    /// <summary>The decoded texture, or null (with one error log) for a damaged, foreign or oversized file.</summary>
    public static Texture2D? Decode(byte[] data, string name = "image", ImageLimits? limits = null)
    {
        limits ??= ImageLimits.Default;
        try
        {
            if (data.Length > limits.MaxBytes)
            {
                throw new InvalidDataException($"file of {data.Length} bytes is over the limit of {limits.MaxBytes}");
            }

            Texture2D tex;
            if (PngDecoder.IsPng(data))
            {
                tex = PngDecoder.Decode(data, limits);
            }
            else if (JpegDecoder.IsJpeg(data))
            {
                tex = JpegDecoder.Decode(data, limits);
            }
            else
            {
                throw new InvalidDataException("neither PNG nor JPEG");
            }

            tex.Name = name;
            return tex;
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error($"Image '{name}' cannot be decoded: {e.Message}");
            return null;
        }
    }
}
