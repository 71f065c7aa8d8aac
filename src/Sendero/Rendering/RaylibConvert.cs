/*
 * Converts platform colours to raylib's byte colours, channel by channel.
 */
using Raylib_cs;
using Sendero.Platform.Mathematics;

namespace Sendero.Desktop.Rendering;

internal static class RaylibConvert
{
    public static Color ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Rounds, then clamps so the cast cannot wrap: 0.5 gives 128, 1.2 gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
