namespace DinoCare.Engine.Rendering;

/// <summary>
/// An RGBA8 image in memory, rows top to bottom. The backend uploads it when first drawn and again after
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        }
    }

    public string Name { get; set; } = "Texture";

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8 pixels, row-major from the top row.</summary>
    public byte[] Pixels { get; }

    /// <summary>Smooth (bilinear) sampling; false samples the nearest pixel.</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    /// <summary>Backend-owned data (the uploaded texture).</summary>
    public object? BackendData { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = ((y * Width) + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;
}
