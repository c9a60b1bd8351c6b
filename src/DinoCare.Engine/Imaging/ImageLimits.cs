namespace DinoCare.Engine.Imaging;

/// <summary>What an image from outside may be, checked before anything large is allocated.</summary>
public sealed record ImageLimits
{
    /// <summary>Largest encoded file, bytes.</summary>
    public int MaxBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>Widest and tallest image, pixels.</summary>
    public int MaxDimension { get; init; } = 4096;

    /// <summary>Most pixels in all.</summary>
    public long MaxPixels { get; init; } = 4096L * 4096L;

    public static ImageLimits Default { get; } = new();

    internal void Check(int width, int height, int length)
    {
        if (length > MaxBytes)
        {
            throw new InvalidDataException($"file of {length} bytes is over the limit of {MaxBytes}");
        }

        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"bad size {width}x{height}");
        }

        if (width > MaxDimension || height > MaxDimension || (long)width * height > MaxPixels)
        {
            throw new InvalidDataException($"{width}x{height} is over the size limit");
        }
    }
}
