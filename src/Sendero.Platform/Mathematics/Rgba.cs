/*
 * An immutable colour whose operations work channel by channel and never clamp; text written by
 * ToString parses back, to 8-bit precision, while channels stay in 0..1.
 */
namespace Sendero.Platform.Mathematics;

/// <summary>A colour with float channels in 0..1, the form scene data and materials use.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => new(R, G, B, a);

    public Rgba Multiply(Rgba o) => new(R * o.R, G * o.G, B * o.B, A * o.A);

    /// <summary>
    /// A t outside 0..1 extrapolates past a or b.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(string text, out Rgba colour)
    {
        colour = default;
        // The length test runs first, so empty text returns false before text[0] is read.
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        // Six digits get an opaque alpha byte: ff8000 becomes ff8000ff, so both lengths unpack
        // alike.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        colour = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Adding .5 before truncating rounds to nearest: 0.5 gives 128, printed 80.
    /// </summary>
    public override string ToString() =>
        $"#{(int)(R * 255 + .5f):x2}{(int)(G * 255 + .5f):x2}{(int)(B * 255 + .5f):x2}{(int)(A * 255 + .5f):x2}";
}
