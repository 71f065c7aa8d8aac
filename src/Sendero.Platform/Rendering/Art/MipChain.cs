namespace Sendero.Platform.Rendering;

/// <summary>
/// A picture with its smaller levels (mipmaps) after it in one array: each level half the one before in each
/// direction, rounded down but never under one pixel, each pixel the mean of the two by two pixels it covers
/// (along a side one pixel wide, of the two it covers), down to one pixel. Made here once, with the art, so the GPU driver need not.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a picture of that size has, itself included.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side /= 2) levels++;
        return levels;
    }

    /// <summary>The bytes of the first <paramref name="levels"/> levels of an RGBA picture of that size.</summary>
    public static int ByteCount(int width, int height, int levels)
    {
        int total = 0;
        for (int w = width, h = height, l = 0; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * 4;
        return total;
    }

    /// <summary>RGBA bytes of the first <paramref name="levels"/> levels of the picture (at most
    /// <see cref="LevelCount"/>), the picture itself first.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, int levels)
    {
        levels = Math.Clamp(levels, 1, LevelCount(width, height));
        var chain = new byte[ByteCount(width, height, levels)];
        rgba[..(width * height * 4)].CopyTo(chain);
        int from = 0, at = width * height * 4;
        for (int w = width, h = height, l = 1; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(chain.AsSpan(from, w * h * 4), w, h, chain.AsSpan(at, nw * nh * 4), nw, nh);
            from = at;
            at += nw * nh * 4;
            w = nw;
            h = nh;
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> source, int w, int h, Span<byte> into, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                int o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                    into[o + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
            }
        }
    }
}
