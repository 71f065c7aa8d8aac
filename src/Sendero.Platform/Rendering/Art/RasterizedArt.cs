namespace Sendero.Platform.Rendering;

/// <summary>An art sprite turned into pixels: RGBA bytes, not premultiplied, rows top to bottom.</summary>
public sealed class RasterizedArt
{
    public required int Width { get; init; }
    public required int Height { get; init; }

    /// <summary>Pixels per unit along each axis (the sizes are rounded to whole pixels).</summary>
    public required float PixelsPerUnitX { get; init; }
    public required float PixelsPerUnitY { get; init; }

    public required byte[] Pixels { get; init; }

    public (byte R, byte G, byte B, byte A) PixelAt(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
