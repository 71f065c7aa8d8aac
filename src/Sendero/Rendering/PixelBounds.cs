namespace Sendero.Desktop.Rendering;

/// <summary>
/// The pixels of a texture that may hold something other than full transparency: a rectangle from (X0, Y0) to
/// (X1, Y1), exclusive, in picture pixels (y down). Empty when X1 &lt;= X0 or Y1 &lt;= Y0.
/// </summary>
internal readonly record struct PixelBounds(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelBounds Empty = new(0, 0, 0, 0);

    public static PixelBounds Whole(int width, int height) => new(0, 0, width, height);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => X1 - X0;
    public int Height => Y1 - Y0;

    /// <summary>Around a point, <paramref name="reach"/> pixels every way, rounded outwards.</summary>
    public static PixelBounds Around(float x, float y, float reach) =>
        new((int)MathF.Floor(x - reach), (int)MathF.Floor(y - reach), (int)MathF.Ceiling(x + reach), (int)MathF.Ceiling(y + reach));

    public PixelBounds Union(PixelBounds other)
    {
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        return new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
    }

    public PixelBounds Grow(int pixels) => IsEmpty ? this : new(X0 - pixels, Y0 - pixels, X1 + pixels, Y1 + pixels);

    public PixelBounds Clip(int width, int height)
    {
        var clipped = new PixelBounds(Math.Max(0, X0), Math.Max(0, Y0), Math.Min(width, X1), Math.Min(height, Y1));
        return clipped.IsEmpty ? Empty : clipped;
    }

    /// <summary>The same part of a picture drawn at another size, rounded outwards.</summary>
    public PixelBounds Scale(int fromWidth, int fromHeight, int toWidth, int toHeight)
    {
        if (IsEmpty) return Empty;
        float sx = toWidth / (float)fromWidth, sy = toHeight / (float)fromHeight;
        return new((int)MathF.Floor(X0 * sx), (int)MathF.Floor(Y0 * sy), (int)MathF.Ceiling(X1 * sx), (int)MathF.Ceiling(Y1 * sy));
    }
}
