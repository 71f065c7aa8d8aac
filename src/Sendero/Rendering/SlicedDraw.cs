using System.Numerics;
using Raylib_cs;

namespace Sendero.Desktop.Rendering;

/// <summary>Drawing an art texture stretched with its borders kept, or repeated; both turn about one point.</summary>
internal static class SlicedDraw
{
    /// <summary>
    /// Nine pieces: the corners keep their size, the edges stretch one way, the middle both. The picture is
    /// <paramref name="size"/> pixels, placed so that <paramref name="origin"/> (from its top-left) sits on
    /// <paramref name="anchor"/>, turned by <paramref name="rotation"/> degrees clockwise about it.
    /// Borders are left, bottom, right, top: in texture pixels for the source, screen pixels for the result.
    /// </summary>
    public static void NineSlice(Texture2D texture, Vector4 sourceBorders, Vector4 destinationBorders,
        Vector2 anchor, Vector2 size, Vector2 origin, float rotation, Color tint)
    {
        float dl = destinationBorders.X, db = destinationBorders.Y, dr = destinationBorders.Z, dt = destinationBorders.W;
        if (dl + dr > size.X && dl + dr > 0) { float k = size.X / (dl + dr); dl *= k; dr *= k; }
        if (dt + db > size.Y && dt + db > 0) { float k = size.Y / (dt + db); dt *= k; db *= k; }

        float tw = texture.Width, th = texture.Height;
        float sl = sourceBorders.X, sb = sourceBorders.Y, sr = sourceBorders.Z, st = sourceBorders.W;

        Span<float> sx = stackalloc float[] { 0, sl, tw - sr, tw };
        Span<float> sy = stackalloc float[] { 0, st, th - sb, th };
        Span<float> dx = stackalloc float[] { 0, dl, size.X - dr, size.X };
        Span<float> dy = stackalloc float[] { 0, dt, size.Y - db, size.Y };

        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
            float srcW = sx[col + 1] - sx[col], srcH = sy[row + 1] - sy[row];
            if (w <= 0.01f || h <= 0.01f || srcW <= 0 || srcH <= 0) continue;
            Raylib.DrawTexturePro(texture,
                new Rectangle(sx[col], sy[row], srcW, srcH),
                new Rectangle(anchor.X, anchor.Y, w, h),
                origin - new Vector2(dx[col], dy[row]), rotation, tint);
        }
    }

    /// <summary>The texture repeated from the top-left in tiles of <paramref name="tile"/> pixels, the last
    /// column and row cut to fit.</summary>
    public static void Tiled(Texture2D texture, Vector2 tile, Vector2 anchor, Vector2 size, Vector2 origin, float rotation, Color tint)
    {
        if (tile.X < 0.5f || tile.Y < 0.5f) return;
        int columns = (int)MathF.Ceiling(size.X / tile.X - 1e-3f), rows = (int)MathF.Ceiling(size.Y / tile.Y - 1e-3f);
        if (columns * rows > 4096) return; // a mistaken size would stall the frame
        for (int row = 0; row < rows; row++)
        for (int col = 0; col < columns; col++)
        {
            float x = col * tile.X, y = row * tile.Y;
            float w = MathF.Min(tile.X, size.X - x), h = MathF.Min(tile.Y, size.Y - y);
            if (w <= 0.01f || h <= 0.01f) continue;
            Raylib.DrawTexturePro(texture,
                new Rectangle(0, 0, texture.Width * w / tile.X, texture.Height * h / tile.Y),
                new Rectangle(anchor.X, anchor.Y, w, h),
                origin - new Vector2(x, y), rotation, tint);
        }
    }
}
